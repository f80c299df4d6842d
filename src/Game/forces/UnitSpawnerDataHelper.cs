using Engine;

/// <summary>One equipped unit card as the spawners read it.</summary>
public sealed class EquippedUnitCard
{
    public EUnitType unitType;
    public float unitHP;
    public float unitDamage;
}

/// <summary>
/// At the end of the level's first frame, hands the equipped unit cards to the player's spawners: the
/// first half (rounded down) take the first card, the rest the second when exactly two are equipped,
/// else the first. No card (an empty list, or a missing first card) leaves the spawners as authored.
/// </summary>
public sealed class UnitSpawnerDataHelper : Component
{
    public List<EquippedUnitCard?> equippedUnitCards = new();
    public GameObject? playerBase;

    bool done;

    protected override void LateUpdate()
    {
        if (done) return;
        done = true;
        var root = playerBase ?? GameObject;
        AssignCards(root.GetComponentsInChildren<UnitSpawner>(), equippedUnitCards);
    }

    /// <summary>Which card each spawner takes, in hierarchy order; null where the spawner stays as it is.</summary>
    public static EquippedUnitCard?[] SplitCards(int spawnerCount, IReadOnlyList<EquippedUnitCard?> cards)
    {
        var result = new EquippedUnitCard?[spawnerCount];
        var first = cards.Count > 0 ? cards[0] : null;
        if (first == null) return result;
        var second = cards.Count == 2 && cards[1] != null ? cards[1] : first;
        for (var i = 0; i < spawnerCount; i++) result[i] = i < spawnerCount / 2 ? first : second;
        return result;
    }

    public static void AssignCards(IReadOnlyList<UnitSpawner> spawners, IReadOnlyList<EquippedUnitCard?> cards)
    {
        var split = SplitCards(spawners.Count, cards);
        for (var i = 0; i < spawners.Count; i++)
        {
            var card = split[i];
            if (card == null || !DataHandlerHelper.IsKnownUnitType(card.unitType)) continue;
            var holder = spawners[i].GetComponent<UnitSpawnerAttributesHolder>() ?? spawners[i].GameObject.AddComponent<UnitSpawnerAttributesHolder>();
            holder.unitHealth = card.unitHP;
            holder.unitDamage = card.unitDamage;
            spawners[i].PrepareSpawner(card.unitType);
        }
    }
}
