using Engine;

/// <summary>
/// At the end of the level's first frame, hands the equipped unit cards (written by the overworld's
/// embark) to the player's spawners: the first half (rounded down) take the first card, the rest the
/// second when exactly two are equipped, else the first. No card (an empty list, or a missing first
/// card) leaves the spawners as authored; so does a card whose kind the level cannot make, with a
/// warning naming the card's file and field.
/// </summary>
public sealed class UnitSpawnerDataHelper : Component
{
    public EquippedUnitsSO? equippedUnitsSO;
    /// <summary>The object the player's spawners lie under; none: every player spawner of the scene.</summary>
    public GameObject? playerBase;

    bool done;

    protected override void LateUpdate()
    {
        if (done) return;
        done = true;
        var cards = equippedUnitsSO?.equippedUnitCards;
        if (cards == null || cards.Count == 0) return;
        AssignCards(PlayerSpawners(), cards);
    }

    List<UnitSpawner> PlayerSpawners()
    {
        if (playerBase != null) return new List<UnitSpawner>(playerBase.GetComponentsInChildren<UnitSpawner>());
        var all = World.FindObjectsOfType<UnitSpawner>();
        all.RemoveAll(s => !s.IsPlayerBuilding);
        return all;
    }

    /// <summary>Which card each spawner takes, in hierarchy order; null where the spawner stays as it is.</summary>
    public static MetaCard_UnitSO?[] SplitCards(int spawnerCount, IReadOnlyList<MetaCard_UnitSO?> cards)
    {
        var result = new MetaCard_UnitSO?[spawnerCount];
        var first = cards.Count > 0 ? cards[0] : null;
        if (first == null) return result;
        var second = cards.Count == 2 && cards[1] != null ? cards[1] : first;
        for (var i = 0; i < spawnerCount; i++) result[i] = i < spawnerCount / 2 ? first : second;
        return result;
    }

    public static void AssignCards(IReadOnlyList<UnitSpawner> spawners, IReadOnlyList<MetaCard_UnitSO?> cards)
    {
        var split = SplitCards(spawners.Count, cards);
        var warned = new HashSet<MetaCard_UnitSO>();
        for (var i = 0; i < spawners.Count; i++)
        {
            var card = split[i];
            if (card == null) continue;
            if (!CanMake(card.unitType))
            {
                if (warned.Add(card))
                    Log.Warning($"{card.AssetPath}.json: unitType {card.unitType} is not a land unit this level can make; the player's spawners stay as authored");
                continue;
            }
            var holder = spawners[i].GetComponent<UnitSpawnerAttributesHolder>() ?? spawners[i].GameObject.AddComponent<UnitSpawnerAttributesHolder>();
            holder.unitHealth = card.unitHP;
            holder.unitDamage = card.unitDamage;
            spawners[i].PrepareSpawner(card.unitType);
        }
    }

    static bool CanMake(EUnitType kind) => DataHandlerHelper.IsKnownUnitType(kind) && UnitManager.Instance?.GetUnitByType(kind) != null;
}
