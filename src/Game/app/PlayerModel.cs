using System.Globalization;
using System.Numerics;

/// <summary>How the bot picks a level-up card.</summary>
public enum CardPickPolicy
{
    /// <summary>A different card each time (the first, then the second, ...).</summary>
    Cycle,
    /// <summary>Always the first card offered.</summary>
    First,
    /// <summary>A card drawn from the bot's own random source.</summary>
    Random,
}

/// <summary>What the bot does with coins and cards on the overworld.</summary>
public enum MetaPolicy
{
    /// <summary>Never spends: plays with the cards it was given.</summary>
    Save,
    /// <summary>Before each level, opens the key chests its keys pay for, upgrades every card with a full bar it has the coins for and equips the best cards.</summary>
    Spend,
}

/// <summary>
/// A kind of player the <see cref="AutoPilot"/> plays as, for balance runs: how straight it flies, whether
/// its aircraft fires, whether it spends hammers and metal, which level-up cards it takes and what it does
/// on the overworld. <see cref="Bot"/> is the plain bot; <see cref="Idle"/> gives no input in a level at
/// all (on the overworld and the end panels it still presses on, so a loop keeps going).
/// </summary>
public sealed record PlayerModel
{
    public required string Name { get; init; }

    /// <summary>False: no input in a level (no flight, no pads, no cards, no ads closed).</summary>
    public bool Plays { get; init; } = true;

    /// <summary>The flight's stick turned by a random angle of up to ± this many degrees, redrawn every <see cref="NoiseInterval"/>.</summary>
    public float SteeringNoiseDegrees { get; init; }

    public float NoiseInterval { get; init; } = 1f;

    /// <summary>False: the player's aircraft and drones hold their fire.</summary>
    public bool Fires { get; init; } = true;

    /// <summary>False: never stands on an upgrade pad or a base-upgrade site.</summary>
    public bool Buys { get; init; } = true;

    public CardPickPolicy Cards { get; init; } = CardPickPolicy.Cycle;

    public MetaPolicy Meta { get; init; } = MetaPolicy.Save;

    /// <summary>The aircraft kind flown in every level; null keeps the level's or the embarked one.</summary>
    public EAircraftType? Aircraft { get; init; }

    public static readonly PlayerModel Bot = new() { Name = "bot" };
    public static readonly PlayerModel Idle = new() { Name = "idle", Plays = false };
    public static readonly PlayerModel Clumsy = new() { Name = "clumsy", SteeringNoiseDegrees = 90f };
    public static readonly PlayerModel RandomFlyer = new() { Name = "random", SteeringNoiseDegrees = 180f };
    public static readonly PlayerModel NoFire = new() { Name = "nofire", Fires = false };
    public static readonly PlayerModel NoBuy = new() { Name = "nobuy", Buys = false };
    public static readonly PlayerModel Spender = new() { Name = "spender", Meta = MetaPolicy.Spend };

    public static IReadOnlyList<PlayerModel> Presets { get; } = [Bot, Idle, Clumsy, RandomFlyer, NoFire, NoBuy, Spender];

    public const string NameHelp =
        "bot, idle, clumsy, random, nofire, nobuy or spender, each optionally followed by :plane or :chopper,\n" +
        "  :cards=cycle|first|random and :noise=DEGREES (e.g. clumsy:chopper, bot:cards=random:noise=30)";

    /// <summary>A preset by name, with settings after colons (see <see cref="NameHelp"/>); null for anything unknown.</summary>
    public static PlayerModel? Named(string text)
    {
        var parts = text.Split(':');
        var model = Presets.FirstOrDefault(p => p.Name == parts[0]);
        if (model == null) return null;
        foreach (var part in parts.Skip(1))
        {
            model = part switch
            {
                "plane" => model with { Aircraft = EAircraftType.EAT_AirPlane },
                "chopper" => model with { Aircraft = EAircraftType.EAT_Chopper },
                "cards=cycle" => model with { Cards = CardPickPolicy.Cycle },
                "cards=first" => model with { Cards = CardPickPolicy.First },
                "cards=random" => model with { Cards = CardPickPolicy.Random },
                _ when part.StartsWith("noise=", StringComparison.Ordinal)
                    && float.TryParse(part.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n is >= 0f and <= 180f
                    => model with { SteeringNoiseDegrees = n },
                _ => null,
            };
            if (model == null) return null;
        }
        return parts.Length == 1 ? model : model with { Name = text };
    }

    /// <summary>Turns <paramref name="direction"/> by <paramref name="degrees"/> in the ground plane (positive: counter-clockwise seen from above the stick).</summary>
    public static Vector2 Turn(Vector2 direction, float degrees)
    {
        if (degrees == 0f) return direction;
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(direction.X * c - direction.Y * s, direction.X * s + direction.Y * c);
    }

    /// <summary>Key chests a visit opens at most; a chest may give keys back.</summary>
    public const int MaxKeyChestsAVisit = 3;

    /// <summary>
    /// The spender's keys: every key offer of <paramref name="offers"/> is bought while the keys pay for it,
    /// at most <see cref="MaxKeyChestsAVisit"/> chests a visit. Returns the chests opened.
    /// </summary>
    public static int SpendKeys(MetaStore store, IEnumerable<StoreUIDataSO> offers)
    {
        var opened = 0;
        foreach (var offer in offers)
        {
            if (offer.costType != StoreUIDataSO.ECostType.ECT_Key || offer.bIsDailyReward) continue;
            while (opened < MaxKeyChestsAVisit && store.IsPlayerHasRequiredResource(offer) && store.Buy(offer) == EStorePurchase.Opened) opened++;
        }
        return opened;
    }

    /// <summary>
    /// The spender's visit to the cards: every card with a full bar it has the coins for is upgraded (as
    /// often as it can), then the slots get the best cards: the aircraft of the highest type level (card
    /// level, then hit points and damage break ties), and the two highest-level units. Returns the
    /// upgrades made.
    /// </summary>
    public static int SpendOnCards(PlayerMetaData wallet)
    {
        var upgrades = 0;
        for (var again = true; again;)
        {
            again = false;
            foreach (var card in wallet.metaCardList.ToArray())
                if (CardUpgrade.TryUpgrade(wallet, card)) { upgrades++; again = true; }
        }
        var ranked = wallet.metaCardList
            .OrderByDescending(c => c is MetaCard_AircraftSO a ? a.AircraftTypeLevel : 0)
            .ThenByDescending(c => c.cardLevel).ThenByDescending(c => (long)c.unitHP + c.unitDamage).ToList();
        if (ranked.FirstOrDefault(c => c.cardType == EMetaCardType.EMCT_Aircraft) is { } aircraft && wallet.SlotOf(aircraft) != PlayerMetaData.AircraftSlot)
            wallet.EquipMetaCard(aircraft, PlayerMetaData.AircraftSlot);
        var units = ranked.Where(c => c.cardType == EMetaCardType.EMCT_Unit).Take(2).ToList();
        var unitSlots = Enumerable.Range(0, wallet.equippedCardsList.Count).Where(i => i != PlayerMetaData.AircraftSlot).ToList();
        // Cards already in a unit slot stay there; the others fill the slots left.
        var free = unitSlots.Where(i => wallet.equippedCardsList[i] is not { } held || !units.Contains(held)).ToList();
        foreach (var unit in units)
            if (!unitSlots.Contains(wallet.SlotOf(unit)) && free.Count > 0)
            {
                wallet.EquipMetaCard(unit, free[0]);
                free.RemoveAt(0);
            }
        return upgrades;
    }

    public override string ToString() => Name;

    /// <summary>The model's settings in one line, for the report.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Name}: {(Plays ? "plays" : "no input in a level")}, steering ±{SteeringNoiseDegrees:0}°, fire {(Fires ? "on" : "off")}, buying {(Buys ? "on" : "off")}, cards {Cards.ToString().ToLowerInvariant()}, meta {Meta.ToString().ToLowerInvariant()}{(Aircraft is { } a ? ", aircraft " + (a == EAircraftType.EAT_Chopper ? "chopper" : "plane") : "")}");
}
