/*
 * Covers unit spawners from production to appearance: which units they make and how many, how
 * levels and equipped cards change those units, when a full or orphaned squad departs, and which
 * building model is shown. The fixture's AddArea and AddSpawner put the parts into a fresh area,
 * the tests change fields before the first frame where start-up has to see them, and then let time
 * run. Units are found again through their side's tag. The card tests go through
 * UnitSpawnerDataHelper, once as a plain split of cards and otherwise as a component in the world.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.forces;

public sealed class SpawnerTests : ForcesFixture
{
    /// <summary>
    /// Inactive units are searched as well, so a unit counts whether or not it is switched on, and
    /// the side is read from its tag alone.
    /// </summary>
    List<LandUnit> Made(bool player) => world.FindObjectsOfType<LandUnit>(includeInactive: true)
        .Where(u => u.Tag == (player ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag)).ToList();

    [Fact]
    public void Each_spawner_makes_its_own_kind_into_the_sockets_for_it_until_they_are_full()
    {
        // The order of the socket groups matters: Areas[0] below is the soldiers' group and
        // Areas[1] the tanks'.
        var controller = AddArea(true, new Vector3(0f, 0f, 10f), (EUnitSocketType.EUST_Soldier, 2, 1), (EUnitSocketType.EUST_Tank, 1, 1));
        AddSpawner(true, new Vector3(-6f, 0f, 0f), EUnitType.EUT_REGULAR, autoMove: false);
        AddSpawner(true, new Vector3(6f, 0f, 0f), EUnitType.EUT_TANK_MK2, autoMove: false);
        // At the half-second interval expected further down, six seconds allow far more than two
        // soldiers, so the exact counts show that full sockets stop production.
        Run(6f);

        var made = Made(true);
        Assert.Equal(2, made.Count(u => u.UnitType == EUnitType.EUT_REGULAR));
        Assert.Equal(1, made.Count(u => u.UnitType == EUnitType.EUT_TANK_MK2));
        Assert.All(made, u => Assert.Equal("waitState", State(u)));
        Assert.Equal(2, controller.Areas[0].UnitCountInSocket());
        Assert.Equal(1, controller.Areas[1].UnitCountInSocket());
    }

    /// <summary>
    /// Each unit level adds half the base value: at level 2 damage is 10 + 2 × 5 = 20 and health 30
    /// + 2 × 15 = 60.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 30f)]
    [InlineData(2, 20f, 60f)]
    public void Units_of_a_levelled_spawner_hit_harder_and_last_longer(int level, float damage, float health)
    {
        AddArea(false, new Vector3(0f, 0f, 10f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var spawner = AddSpawner(false, Vector3.Zero, EUnitType.EUT_REGULAR, autoMove: false);
        spawner.unitLevel = level;
        Run(1f);
        var unit = Assert.Single(Made(false));
        Assert.Equal(damage, unit.UnitAttributes!.Damage);
        Assert.Equal(health, unit.UnitHealthComponent!.MaxHealth);
    }

    [Theory]
    // hidden until bought, levels bought → interval, damage and health of its units (each level past the
    // first: a quarter faster, one unit level)
    [InlineData(false, 1, 0.5f, 10f, 30f)]
    [InlineData(false, 3, 0.5f / 1.5f, 20f, 60f)]
    [InlineData(true, 1, 0.5f, 10f, 30f)]
    [InlineData(true, 2, 0.5f / 1.25f, 15f, 45f)]
    public void Levels_of_a_players_spawner_past_the_first_speed_up_production_and_raise_its_units(bool hidden, int bought, float interval, float damage, float health)
    {
        AddArea(true, new Vector3(0f, 0f, 10f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var spawner = AddSpawner(true, Vector3.Zero, EUnitType.EUT_REGULAR, autoMove: false);
        // A hidden spawner neither produces nor shows itself at the start, so its first bought
        // level only opens it; a visible one treats its first level the same way, which is why
        // both rows with one level expect the base numbers.
        spawner.bProduceFromStart = !hidden;
        spawner.bIsVisibleAtStart = !hidden;
        Run(Dt);
        // With three levels bought, two count: the interval is 0.5 / (1 + 2 × 0.25) = 0.5 / 1.5,
        // about 0.333 seconds, and the units come out at level 2 with 20 damage and 60 health.
        for (var i = 0; i < bought; i++) spawner.UpgradeBuilding();
        Run(1f);
        Assert.Equal(interval, spawner.currentSpawnRate, 4);
        var unit = Assert.Single(Made(true));
        Assert.Equal(damage, unit.UnitAttributes!.Damage);
        Assert.Equal(health, unit.UnitHealthComponent!.MaxHealth);
    }

    [Fact]
    public void An_enemy_spawner_produces_from_its_first_frame_and_a_player_one_waits_for_a_bought_level()
    {
        AddArea(false, new Vector3(0f, 0f, 40f), (EUnitSocketType.EUST_Soldier, 2, 1));
        AddArea(true, new Vector3(0f, 0f, -40f), (EUnitSocketType.EUST_Soldier, 2, 1));
        // The flag is cleared on the enemy spawner too, to show that it holds back only the
        // player's.
        AddSpawner(false, new Vector3(0f, 0f, 30f), EUnitType.EUT_REGULAR).bProduceFromStart = false;
        var player = AddSpawner(true, new Vector3(0f, 0f, -30f), EUnitType.EUT_REGULAR);
        player.bProduceFromStart = false;
        player.bIsVisibleAtStart = false;
        Run(2f);
        Assert.NotEmpty(Made(false));
        Assert.Empty(Made(true));

        // The same two seconds that yielded nothing before must now yield a unit, so the bought
        // level is what starts production.
        player.UpgradeBuilding();
        Run(2f);
        Assert.NotEmpty(Made(true));
    }

    [Fact]
    public void A_full_enemy_squad_leaves_with_its_commander_and_production_goes_on_for_the_next()
    {
        AddHeadquarters(true, new Vector3(0f, 0f, -60f), health: 1e6f);
        var land = AddArea(false, new Vector3(0f, 0f, 20f), (EUnitSocketType.EUST_Soldier, 2, 1));
        var air = AddArea(false, new Vector3(20f, 0f, 20f), (EUnitSocketType.EUST_Tank, 1, 1));
        // The base manager made with the land area also names an air area, which soldiers never fit.
        world.FindObjectsOfType<BaseManager>().First(b => !b.IsPlayerBase).airGatheringArea = air;
        AddSpawner(false, new Vector3(0f, 0f, 10f), EUnitType.EUT_REGULAR);
        world.Step(Dt);
        // Read after one step and kept, because the property names a different commander as soon
        // as this squad has left.
        var first = land.CommanderSpawner!.CurrentCommander!;

        Assert.True(RunUntil(() => first.commenderState == ECommenderStates.ECS_MoveToTarget, 10f), "the first squad never left");
        Assert.Equal(2, first.GetAliveUnitCount());
        var second = land.CommanderSpawner.CurrentCommander!;
        Assert.NotSame(first, second);

        Assert.True(RunUntil(() => second.commenderState == ECommenderStates.ECS_MoveToTarget, 10f), "production stopped after the first departure");
        // Two sockets filled twice make four units: the departing squad frees its sockets, and
        // nothing further has been made at the moment the second squad leaves.
        Assert.Equal(4, Made(false).Count);
    }

    [Fact]
    public void A_fallen_enemy_barracks_sends_its_waiting_squad_after_the_delay()
    {
        AddHeadquarters(true, new Vector3(0f, 0f, -60f), health: 1e6f);
        var land = AddArea(false, new Vector3(0f, 0f, 20f), (EUnitSocketType.EUST_Soldier, 3, 1));
        var spawner = AddSpawner(false, new Vector3(0f, 0f, 10f), EUnitType.EUT_REGULAR);
        Run(1.2f);
        // Taken before the barracks falls, since the area gets another waiting commander once this
        // one marches.
        var waiting = land.CommanderSpawner!.CurrentCommander!;

        spawner.GetComponent<HealthComponent>()!.DamageHealth(1000f);
        // The two runs bracket the delay: after 1.9 seconds the squad still waits, and after 2.2
        // it must be on its way. Changing the delay means changing both numbers.
        Run(1.9f);
        Assert.Equal(ECommenderStates.ECS_Wait, waiting.commenderState);
        Run(0.3f);
        Assert.Equal(ECommenderStates.ECS_MoveToTarget, waiting.commenderState);
        Assert.NotSame(waiting, land.CommanderSpawner.CurrentCommander);
    }

    [Theory]
    [InlineData((EUnitType)99)]
    [InlineData(EUnitType.EUT_NONE)]
    [InlineData(EUnitType.EUT_FLAMETHROWER)] // a known kind without a template here
    public void A_card_kind_that_is_unknown_or_has_no_template_leaves_the_spawner_as_it_was(EUnitType kind)
    {
        AddArea(true, new Vector3(0f, 0f, 10f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var spawner = AddSpawner(true, Vector3.Zero, EUnitType.EUT_REGULAR);
        world.Step(Dt);
        // The card is offered after the first frame, to a spawner already started. Refusing it
        // must leave the level at 0 as well as the kind, so a bad card does not count as a
        // purchase.
        spawner.PrepareSpawner(kind);
        Assert.Equal(EUnitType.EUT_REGULAR, spawner.SpawnUnitType);
        Assert.Equal(0, spawner.BuildingLevel);
    }

    /// <summary>
    /// Each letter is a card, a dash an empty slot, and the result has one place per spawner. With
    /// three spawners and AB the last card is repeated, giving ABB; one spawner with AB gets B;
    /// more than two cards give the first to all, as ABC becomes AAA. An empty second slot falls
    /// back to the first card, but an empty first slot leaves every spawner without one, even when
    /// a second card is there.
    /// </summary>
    [Theory]
    [InlineData(2, "AB", "AB")]
    [InlineData(3, "AB", "ABB")]
    [InlineData(1, "AB", "B")]
    [InlineData(2, "A", "AA")]
    [InlineData(3, "ABC", "AAA")]
    [InlineData(2, "A-", "AA")]
    [InlineData(2, "-B", "--")]
    [InlineData(2, "", "--")]
    [InlineData(1, "", "-")]
    public void Equipped_cards_are_split_between_the_player_spawners(int spawners, string cards, string expected)
    {
        // Letters map to enum values from 1 up, A to 1 and B to 2, and the assertion below turns
        // them back, so the cases can be read as strings.
        var named = cards.Select(c => c == '-' ? null : new MetaCard_UnitSO { unitType = (EUnitType)(c - 'A' + 1) }).ToList();
        var split = UnitSpawnerDataHelper.SplitCards(spawners, named);
        Assert.Equal(expected, new string(split.Select(c => c == null ? '-' : (char)('A' + (int)c.unitType - 1)).ToArray()));
    }

    static MetaCard_UnitSO Card(EUnitType kind, int hp, int damage, string path = "assets/meta/cards/Test") =>
        new() { cardType = EMetaCardType.EMCT_Unit, cardName = kind.ToString(), unitType = kind, unitHP = hp, unitDamage = damage, AssetPath = path };

    UnitSpawnerDataHelper AddHelper(params MetaCard_UnitSO?[] cards)
    {
        var equipped = new EquippedUnitsSO();
        // Null cards are let through on purpose of the parameter type, so an empty slot can be
        // passed like any other.
        foreach (var c in cards) equipped.equippedUnitCards.Add(c!);
        return (UnitSpawnerDataHelper)world.CreateObject("SpawnerData").AddComponent(new UnitSpawnerDataHelper { equippedUnitsSO = equipped });
    }

    [Fact]
    public void The_equipped_unit_cards_set_the_player_spawners_kind_and_strength_and_leave_the_enemys_alone()
    {
        // The player's area has room for a soldier and for a tank, so a soldier made before the
        // card took effect would find a socket and break the Single below.
        AddArea(true, new Vector3(0f, 0f, -10f), (EUnitSocketType.EUST_Soldier, 1, 1), (EUnitSocketType.EUST_Tank, 1, 1));
        AddArea(false, new Vector3(0f, 0f, 20f), (EUnitSocketType.EUST_Soldier, 1, 1));
        var player = AddSpawner(true, Vector3.Zero, EUnitType.EUT_REGULAR, autoMove: false);
        var enemy = AddSpawner(false, new Vector3(0f, 0f, 10f), EUnitType.EUT_REGULAR, autoMove: false);
        AddHelper(Card(EUnitType.EUT_TANK_MK2, 70, 7));
        Run(2f);

        Assert.Equal((EUnitType.EUT_TANK_MK2, "Hangar"), (player.SpawnUnitType, player.BuildingTypeName));
        Assert.Equal(EUnitType.EUT_REGULAR, enemy.SpawnUnitType);
        var tank = world.FindObjectsOfType<LandUnit>().Single(u => u.Tag == ConstantContainer.PlayerSquadTag);
        Assert.Equal(EUnitType.EUT_TANK_MK2, tank.UnitType);
        // Health 70 and damage 7 come from the card and replace the values of the tank's template.
        Assert.Equal((70f, 7f), (tank.UnitHealthComponent!.MaxHealth, tank.UnitAttributes!.Damage));
    }

    [Theory]
    [InlineData(EUnitType.EUT_NONE)]
    [InlineData(EUnitType.EUT_FLAMETHROWER)] // known, but this level has no template for it
    public void A_card_whose_kind_cannot_be_made_is_named_in_a_warning_and_the_spawner_stays_as_authored(EUnitType kind)
    {
        var warnings = new List<string>();
        var oldSink = Log.Sink;
        // The sink is shared by the whole process, so it is swapped only for this test and put
        // back in finally, even when an assertion fails.
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        try
        {
            AddArea(true, new Vector3(0f, 0f, -10f), (EUnitSocketType.EUST_Soldier, 1, 1));
            var player = AddSpawner(true, Vector3.Zero, EUnitType.EUT_REGULAR, autoMove: false);
            AddHelper(Card(kind, 70, 7, "assets/meta/cards/Broken"));
            Run(0.1f);

            Assert.Equal(EUnitType.EUT_REGULAR, player.SpawnUnitType);
            // Without a usable card no holder of card values may be attached; otherwise the
            // authored soldiers could be given the refused card's strength.
            Assert.Null(player.GetComponent<UnitSpawnerAttributesHolder>());
            var warning = Assert.Single(warnings);
            // The card's path was given without an ending, and the warning must add .json and name
            // the field, so that whoever reads it can find the faulty entry.
            Assert.Contains("assets/meta/cards/Broken.json", warning);
            Assert.Contains("unitType", warning);
        }
        finally { Log.Sink = oldSink; }
    }

    [Fact]
    public void No_equipped_card_leaves_the_spawners_as_authored_without_a_word()
    {
        var warnings = new List<string>();
        var oldSink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        try
        {
            AddArea(true, new Vector3(0f, 0f, -10f), (EUnitSocketType.EUST_Soldier, 1, 1));
            var player = AddSpawner(true, Vector3.Zero, EUnitType.EUT_REGULAR, autoMove: false);
            // No cards at all is an ordinary case: unlike the unusable card above, it must not log
            // a warning.
            AddHelper();
            Run(0.1f);
            Assert.Equal(EUnitType.EUT_REGULAR, player.SpawnUnitType);
            Assert.Null(player.GetComponent<UnitSpawnerAttributesHolder>());
            Assert.Empty(warnings);
        }
        finally { Log.Sink = oldSink; }
    }

    [Theory]
    [InlineData(EUnitType.EUT_REGULAR, "Barracks")]
    [InlineData(EUnitType.EUT_TANK_MK1, "Barracks")]
    [InlineData(EUnitType.EUT_TANK_MK2, "Hangar")]
    [InlineData(EUnitType.EUT_TANK_MK3, "Hangar")]
    public void The_kind_decides_barracks_or_hangar(EUnitType kind, string building)
    {
        // No step is run, so the mapping from kind to building must work before the spawner's
        // first frame. Note that the MK1 tank belongs to the barracks and only MK2 and MK3 to the
        // hangar.
        var spawner = AddSpawner(true, Vector3.Zero, EUnitType.EUT_REGULAR);
        spawner.SetBuildingTypeByUnitType(kind);
        Assert.Equal(building, spawner.BuildingTypeName);
    }

    /// <summary>The spawner model: ModelParent/Model with a player and an enemy look, each a barracks and a hangar.</summary>
    static void Looks(GameObject building)
    {
        var w = building.World;
        var model = w.CreateObject("Model", w.CreateObject("ModelParent", building.Transform).Transform);
        // The order of creation counts: ShownLook walks the looks by child index, expecting two
        // sides with two buildings each.
        foreach (var side in new[] { "PlayerLook", "EnemyLook" })
        {
            var look = w.CreateObject(side, model.Transform);
            w.CreateObject("Barracks", look.Transform);
            w.CreateObject("Hangar", look.Transform);
        }
    }

    static string ShownLook(UnitSpawner spawner)
    {
        // Relies on ModelParent being the first child of the spawner and Model the first child of
        // that, as Looks builds them.
        var model = spawner.Transform.GetChild(0).GetChild(0);
        var shown = new List<string>();
        // A building counts only when both it and its side's look are active. All matches are
        // joined, so two buildings shown at once give a longer string and fail the comparison.
        for (var i = 0; i < 2; i++)
            for (var j = 0; j < 2; j++)
                if (model.GetChild(i).GameObject.ActiveSelf && model.GetChild(i).GetChild(j).GameObject.ActiveSelf)
                    shown.Add(model.GetChild(i).GameObject.Name + "/" + model.GetChild(i).GetChild(j).GameObject.Name);
        return string.Join(", ", shown);
    }

    [Theory]
    [InlineData(true, EUnitType.EUT_TANK_MK2, "PlayerLook/Hangar")]
    [InlineData(true, EUnitType.EUT_TANK_MK1, "PlayerLook/Barracks")]
    [InlineData(false, EUnitType.EUT_TANK_MK3, "EnemyLook/Hangar")]
    [InlineData(false, EUnitType.EUT_REGULAR, "EnemyLook/Barracks")]
    public void The_model_shows_the_sides_look_of_the_building_type(bool player, EUnitType kind, string look)
    {
        var spawner = AddSpawner(player, Vector3.Zero, EUnitType.EUT_REGULAR, dress: Looks);
        world.Step(Dt);
        // The soldier's barracks is checked first, so the change to another building is seen on a
        // model that was already dressed.
        Assert.Equal(player ? "PlayerLook/Barracks" : "EnemyLook/Barracks", ShownLook(spawner));
        spawner.SetBuildingTypeByUnitType(kind);
        Assert.Equal(look, ShownLook(spawner));
    }

    [Fact]
    public void An_authored_hangar_shows_the_hangar_look_from_its_first_frame()
    {
        var spawner = AddSpawner(false, Vector3.Zero, EUnitType.EUT_TANK_MK1, dress: go => Looks(go));
        // The MK1 tank by itself would mean a barracks, so the hangar can come only from the
        // authored name, which start-up must not overwrite.
        spawner.buildingTypeName = "Hangar";
        world.Step(Dt);
        Assert.Equal("EnemyLook/Hangar", ShownLook(spawner));
    }
}
