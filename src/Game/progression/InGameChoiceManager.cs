using System.Collections;
using Engine;

/// <summary>
/// Builds the level's nine upgrade cards (in <see cref="ELevelUpChoice"/> order) and the offer table of
/// the embarked aircraft's type level: player level → cards. Set up at the end of the first frame, when
/// the aircraft and its upgrade helper exist. One per level scene.
/// </summary>
public sealed class InGameChoiceManager : Component
{
    static readonly SceneSingleton<InGameChoiceManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed.</summary>
    public static InGameChoiceManager? instance => slot.Current;

    /// <summary>The card assets; each card takes the one named after it.</summary>
    public UpgradeCardSO[] cardAssets = Array.Empty<UpgradeCardSO>();
    /// <summary>The player's shared bullet settings, changed by the damage and area cards.</summary>
    public BulletSettings? playerBulletSettings;
    public AircraftTypeBasedChoice[] aircraftLevelUpChoicesList = Array.Empty<AircraftTypeBasedChoice>();

    readonly List<UpgradeCardBase> upgradeCards = new();
    readonly Dictionary<int, List<UpgradeCardBase?>> upgradeCardsDict = new();
    LevelUpChoiceSO? aircraftTypeLevelUpChoiceSO;

    public IReadOnlyList<UpgradeCardBase> UpgradeCards => upgradeCards;
    public IReadOnlyDictionary<int, List<UpgradeCardBase?>> UpgradeCardsDict => upgradeCardsDict;
    public LevelUpChoiceSO? ChosenTable => aircraftTypeLevelUpChoiceSO;
    public bool IsReady { get; private set; }

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    protected override void Start() => StartCoroutine(CO_Setup());

    IEnumerator CO_Setup()
    {
        yield return WaitForEndOfFrame.Instance;
        Setup();
    }

    /// <summary>Builds the cards and the table now (the routine does it at the end of the first frame).</summary>
    public void Setup()
    {
        var aircraft = GameManager.instance?.PlayerAircraft;
        var go = aircraft?.GameObject;
        var helper = go?.GetComponent<AircraftUpgradeHelper>();
        upgradeCards.Clear();
        upgradeCards.Add(new UpgradeCardDamage(Card(UpgradeCardDamage.ResourceName), playerBulletSettings));
        upgradeCards.Add(new UpgradeCardHealth(Card(UpgradeCardHealth.ResourceName), go?.GetComponent<AircraftHealthUpgrader>()));
        upgradeCards.Add(new UpgradeCardFireRate(Card(UpgradeCardFireRate.ResourceName), go?.GetComponent<AircraftFireRateWeaponUpgrader>()));
        upgradeCards.Add(new UpgradeCardAOD(Card(UpgradeCardAOD.ResourceName), playerBulletSettings));
        upgradeCards.Add(new UpgradeCardWeapon(Card(UpgradeCardWeapon.ResourceName), helper));
        upgradeCards.Add(new UpgradeCardMissile(Card(UpgradeCardMissile.ResourceName), helper));
        upgradeCards.Add(new UpgradeCardUAV_Bullet(Card(UpgradeCardUAV_Bullet.ResourceName), helper));
        upgradeCards.Add(new UpgradeCardUAV_Missile(Card(UpgradeCardUAV_Missile.ResourceName), helper));
        upgradeCards.Add(new UpgradeCardUAV_Healer(Card(UpgradeCardUAV_Healer.ResourceName), helper));

        var typeLevel = helper?.AircraftProgress?.aircraftTypeLevel ?? 1;
        aircraftTypeLevelUpChoiceSO = null;
        foreach (var entry in aircraftLevelUpChoicesList)
            if (entry != null && entry.aircraftType == typeLevel) aircraftTypeLevelUpChoiceSO = entry.levelUpChoiceSO;

        upgradeCardsDict.Clear();
        if (aircraftTypeLevelUpChoiceSO != null)
            foreach (var row in aircraftTypeLevelUpChoiceSO.levelUpChoices)
            {
                var list = new List<UpgradeCardBase?>(row.choices.Length);
                foreach (var choice in row.choices)
                {
                    var index = (int)choice - 1;
                    // NONE or an unknown value leaves an empty slot; a card without its asset is one too.
                    list.Add(index >= 0 && index < upgradeCards.Count && upgradeCards[index].IsReal ? upgradeCards[index] : null);
                }
                upgradeCardsDict[row.level] = list;
            }
        IsReady = true;
    }

    UpgradeCardSO? Card(string resourceName)
    {
        foreach (var asset in cardAssets)
            if (asset != null && asset.Name == resourceName) return asset;
        return null;
    }

    /// <summary>
    /// The real cards offered at <paramref name="playerLevel"/>, at most three, in table order; empty
    /// slots are left out. Fills <paramref name="into"/> and returns the count.
    /// </summary>
    public int Offer(int playerLevel, UpgradeCardBase?[] into)
    {
        Array.Clear(into);
        if (!upgradeCardsDict.TryGetValue(playerLevel, out var list)) return 0;
        var n = 0;
        for (var i = 0; i < list.Count && i < 3 && n < into.Length; i++)
            if (list[i] != null) into[n++] = list[i];
        return n;
    }
}
