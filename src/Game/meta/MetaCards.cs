using Engine;
using Engine.Content;

public enum EMetaCardType
{
    EMCT_None = 0,
    EMCT_Unit = 1,
    EMCT_Aircraft = 2,
}

/// <summary>
/// A meta card: a land unit type or an aircraft the player owns, with its level, progress towards the next
/// level, upgrade cost and the hit points and damage it gives. The authored tuning (offsets, multipliers,
/// steps) stays in content; only the run-time state (level, progress, maximum, cost, owned, hit points,
/// damage) is stored, under the card's asset name, so a rebalance reaches existing players.
/// </summary>
public abstract class MetaCardBaseSO : DataAsset, IStoredObject, IContentChecked
{
    public EMetaCardType cardType = EMetaCardType.EMCT_None;
    public string cardIcon = "";
    public string cardBackground = "";
    public Color cardLevelIconColor = new(1f, 0.8f, 0.2f, 1f);
    public string cardName = "";
    public int cardLevel = 1;
    public int cardProgress;
    public int cardMaxProgress = 10;
    public int cardUpgradeCost;
    public int cardUpgradeProgressOffset = 1;
    public int cardUpgradeProgressMultiplier = 1;
    public int cardUpgradeCostOffset = 1;
    public int cardUpgradeCostMultiplier = 1;
    public int hpUpgradeOffset = 10;
    public int damageUpgradeOffset = 10;
    public bool bIsUnlocked;
    public int unitHP;
    public int unitDamage;

    public event Action? OnCardProgressChanged;
    public event Action? OnCardUprade;

    public EMetaCardType CardType => cardType;
    public string CardName => cardName;
    public int CardLevel => cardLevel;
    public int CardMaxProgress => cardMaxProgress;
    public int CardUpgradeCost => cardUpgradeCost;
    public int HpUpgradeOffset => hpUpgradeOffset;
    public int DamageUpgradeOffset => damageUpgradeOffset;
    public int UnitHP => unitHP;
    public int UnitDamage => unitDamage;
    public bool IsUnlocked { get => bIsUnlocked; set => bIsUnlocked = value; }

    public int CardProgress
    {
        get => cardProgress;
        set { cardProgress = Math.Max(0, value); OnCardProgressChanged?.Invoke(); }
    }

    public virtual void CheckContent(ContentCheck check)
    {
        if (cardType == EMetaCardType.EMCT_None) check.Fail("cardType", "expected EMCT_Unit or EMCT_Aircraft");
        if (string.IsNullOrWhiteSpace(cardName)) check.Fail("cardName", "expected a name");
        if (cardLevel < 1) check.Fail("cardLevel", "expected 1 or more");
        if (cardMaxProgress < 1) check.Fail("cardMaxProgress", "expected 1 or more");
        Check(check, cardProgress, nameof(cardProgress));
        Check(check, cardUpgradeCost, nameof(cardUpgradeCost));
        Check(check, cardUpgradeCostOffset, nameof(cardUpgradeCostOffset));
        Check(check, cardUpgradeCostMultiplier, nameof(cardUpgradeCostMultiplier));
        Check(check, hpUpgradeOffset, nameof(hpUpgradeOffset));
        Check(check, damageUpgradeOffset, nameof(damageUpgradeOffset));
        Check(check, unitHP, nameof(unitHP));
        Check(check, unitDamage, nameof(unitDamage));
        if (cardUpgradeProgressOffset + cardUpgradeProgressMultiplier < 1 || cardUpgradeProgressMultiplier < 0)
            check.Fail("cardUpgradeProgressOffset", "expected offset and multiplier giving a maximum of 1 or more");
    }

    static void Check(ContentCheck check, int value, string field)
    {
        if (value < 0) check.Fail(field, "expected 0 or more");
    }

    /// <summary>Progress has reached the maximum: the card may be upgraded (given the coins).</summary>
    public bool CanUpgrade() => cardProgress >= cardMaxProgress;

    /// <summary>Hit points and damage after the next level-up, for the upgrade preview; changes nothing.</summary>
    public (int Hp, int Damage) GetCalculatedAttributes() => (Sat(unitHP + (long)hpUpgradeOffset), Sat(unitDamage + (long)damageUpgradeOffset));

    /// <summary>
    /// One level up. The progress becomes |progress − maximum|, so the excess of a full bar carries over;
    /// callers allow the upgrade only when <see cref="CanUpgrade"/>, which keeps that the excess.
    /// </summary>
    public virtual void UpgradeCard()
    {
        long next = cardLevel + 1L;
        cardLevel = Sat(next);
        cardProgress = Sat(Math.Abs((long)cardProgress - cardMaxProgress));
        cardMaxProgress = Math.Max(1, Sat(cardUpgradeProgressOffset + next * cardUpgradeProgressMultiplier));
        cardUpgradeCost = Math.Max(0, Sat(cardUpgradeCostOffset + next * cardUpgradeCostMultiplier));
        unitHP = Sat(unitHP + (long)hpUpgradeOffset);
        unitDamage = Sat(unitDamage + (long)damageUpgradeOffset);
        OnCardUprade?.Invoke();
    }

    static int Sat(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    IObjectStore? Store => Library?.Services?.GetService(typeof(IObjectStore)) as IObjectStore;

    /// <summary>Stores the card under its asset name (inside the caller's batch when one is open).</summary>
    public void SaveCard() => Store?.Save(Name, this);

    /// <summary>Reads the card stored under its asset name; nothing changes when none is stored.</summary>
    public virtual void LoadCard() => Store?.Load(Name, this);

    public void WriteFields(StoreWriter w)
    {
        w.Write("level", cardLevel);
        w.Write("progress", cardProgress);
        w.Write("maxProgress", cardMaxProgress);
        w.Write("upgradeCost", cardUpgradeCost);
        w.Write("unlocked", bIsUnlocked);
        w.Write("hp", unitHP);
        w.Write("damage", unitDamage);
    }

    public void ReadFields(StoreReader r)
    {
        cardLevel = r.ReadInt("level", cardLevel, 1, 100000);
        cardProgress = r.ReadInt("progress", cardProgress, 0);
        cardMaxProgress = r.ReadInt("maxProgress", cardMaxProgress, 1);
        cardUpgradeCost = r.ReadInt("upgradeCost", cardUpgradeCost, 0);
        bIsUnlocked = r.ReadBool("unlocked", bIsUnlocked);
        unitHP = r.ReadInt("hp", unitHP, 0);
        unitDamage = r.ReadInt("damage", unitDamage, 0);
    }
}

/// <summary>A land unit card; the unit spawners take its type, hit points and damage.</summary>
public sealed class MetaCard_UnitSO : MetaCardBaseSO
{
    /// <summary>The land unit kind the player's spawners make with this card.</summary>
    public EUnitType unitType = EUnitType.EUT_NONE;

    public EUnitType UnitType => unitType;
}

/// <summary>
/// An aircraft card; embarking copies it into the level's aircraft record, its drones included. Its type
/// level (the model and the level-up cards of the level) rises with the card: the authored
/// <see cref="aircraftTypeLevel"/> plus one for each entry of <see cref="typeLevelUpCardLevels"/> the card
/// has reached. It follows from the card level, so nothing more is stored.
/// </summary>
public sealed class MetaCard_AircraftSO : MetaCardBaseSO
{
    public EAircraftType aircraftType = EAircraftType.EAT_NONE;
    /// <summary>The type level at card level 1.</summary>
    public int aircraftTypeLevel = 1;
    /// <summary>The card levels, ascending, at which the type level rises by one.</summary>
    public List<int> typeLevelUpCardLevels = new();
    public int weaponCount = 1;
    public int missileCount;
    public List<EUAVType> uavTypes = new();

    public EAircraftType AircraftType => aircraftType;
    public int AircraftTypeLevel => TypeLevelAt(cardLevel);

    /// <summary>The type level the card gives at <paramref name="level"/>, within the aircraft's limits.</summary>
    public int TypeLevelAt(int level)
    {
        var typeLevel = aircraftTypeLevel;
        foreach (var at in typeLevelUpCardLevels)
            if (level >= at) typeLevel++;
        return Math.Clamp(typeLevel, 1, AircraftUpgradeHelper.maxAircraftLevel);
    }
    public int WeaponCount => weaponCount;
    public int MissileCount => missileCount;
    public List<EUAVType> UavTypes => uavTypes;

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        if (aircraftType == EAircraftType.EAT_NONE) check.Fail("aircraftType", "expected EAT_AirPlane or EAT_Chopper");
        AircraftLimits.Check(check, aircraftTypeLevel, weaponCount, missileCount);
        for (var i = 0; i < typeLevelUpCardLevels.Count; i++)
        {
            var previous = i == 0 ? 1 : typeLevelUpCardLevels[i - 1];
            if (typeLevelUpCardLevels[i] <= previous)
                check.FailAt($"typeLevelUpCardLevels[{i}]", "typeLevelUpCardLevels", $"expected a card level above {previous} (ascending, from 2)");
        }
        if (aircraftTypeLevel + typeLevelUpCardLevels.Count > AircraftUpgradeHelper.maxAircraftLevel)
            check.Fail("typeLevelUpCardLevels", $"expected at most {Math.Max(0, AircraftUpgradeHelper.maxAircraftLevel - aircraftTypeLevel)} entries: type level {aircraftTypeLevel} rises to {AircraftUpgradeHelper.maxAircraftLevel} at most");
        if (uavTypes.Count > AircraftUpgradeHelper.maxUAVCount)
            check.Fail("uavTypes", $"expected at most {AircraftUpgradeHelper.maxUAVCount} drones");
    }

    /// <summary>The extra ability line of the aircraft information block.</summary>
    public string AbilityText()
    {
        if (weaponCount >= 2) return "+1 Weapon";
        if (missileCount >= 2) return "+1 Missile";
        if (uavTypes.Count == 0) return "";
        return uavTypes[0] switch
        {
            EUAVType.EUAVT_Bullet => "+ Weapon Drone",
            EUAVType.EUAVT_Missile => "+ Missile Drone",
            EUAVType.EUAVT_Healer => "+ Healer Drone",
            _ => "+ ",
        };
    }
}

/// <summary>The unit cards of the equip slots other than the middle one, carried into the level; not saved.</summary>
public sealed class EquippedUnitsSO : DataAsset
{
    public List<MetaCard_UnitSO> equippedUnitCards = new();

    public List<MetaCard_UnitSO> EquippedUnitCards => equippedUnitCards;
}
