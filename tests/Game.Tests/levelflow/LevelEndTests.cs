/*
 * Checks the parts behind a level's end one by one in a small hand-built world: the chest and its
 * card reveal, the win's fly-by with the hand-over of quest counters, and the trackers that fill
 * those counters. Objects are put together in code, stepped once so that components are running,
 * and then driven by clicks, damage or EventManager events. Counters flow from the trackers into
 * the level's InGameQuestDataSO, and a win moves them into the DailyQuestMetaData. Times are
 * checked a little before and after the expected moment, because the world advances in steps of
 * Dt.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.levelflow;

/// <summary>The win screen's chest: which chest a level gets, and the card-by-card reveal on real time.</summary>
public sealed class EndGameChestTests : LevelWorld
{
    /// <summary>
    /// Shared by the chest under test and the assertions; it starts at zero coins, so its balance
    /// equals what the chest gave.
    /// </summary>
    readonly PlayerMetaData wallet = new() { Name = "PlayerMetaData" };
    readonly UiButton chestButton;
    readonly UiButton continueButton;
    readonly Transform cards;

    public EndGameChestTests()
    {
        chestButton = (UiButton)world.CreateObject("Chest").AddComponent(new UiButton());
        continueButton = (UiButton)world.CreateObject("Continue").AddComponent(new UiButton());
        cards = world.CreateObject("Cards").Transform;
    }

    static ChestBigData Coins(int amount) => new() { card = new ChestCard_CoinSO { Name = "Coin" }, cardValue = amount };

    /// <summary>
    /// A bare card view with no graphics, enough for the reveal to spawn it and count it.
    /// </summary>
    static Prefab CardView() => Prefab.FromCode("ChestCardView", (w, parent, scene) =>
    {
        var go = w.NewInertObject("ChestCardView", parent, scene);
        go.AddComponent<MetaChestCard>();
        return go;
    });

    /// <summary>
    /// Builds the chest around the shared buttons, wallet and card row, then steps once so it is
    /// ready for a click. Fields such as endGameUnlockablesSO or cardToSpawn may still be replaced
    /// between this call and the click.
    /// </summary>
    EndGameChestUI Chest(MetaChestDataSO? table, int level = 1)
    {
        var chest = (EndGameChestUI)world.CreateObject("EndGameChest").AddComponent(new EndGameChestUI
        {
            chestDataSO = table,
            playerMetaDataSO = wallet,
            levelProgressSO = new LevelProgress { currentLevel = level },
            chestButton = chestButton,
            continueButton = continueButton,
            unlockedCardsParent = cards,
            cardToSpawn = CardView(),
        });
        world.Step(Dt);
        return chest;
    }

    /// <summary>
    /// Levels count from 1 and the table from 0, so level 3 takes index 2. With four chests, level
    /// 9 is past the end and stays on index 3.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(9, 3)]  // past the table: its last chest
    public void The_chest_is_the_levels_own_and_once_granted_it_is_no_longer_due_on_the_meta_screen(int level, int index)
    {
        var table = new MetaChestDataSO();
        // Chest number i pays i coins, so the wallet alone tells which one was opened: index 2
        // pays 3.
        for (var i = 1; i <= 4; i++) table.chestData.Add(new ChestData { chestCards = { Coins(i) } });
        var due = new EndGameUnlockablesSO { Name = "EndGameUnlockables", bCanOpenChest = true };
        var chest = Chest(table, level);
        chest.endGameUnlockablesSO = due;

        chestButton.Click();
        Assert.Equal((uint)(index + 1), wallet.coins);
        Assert.Same(table.chestData[index], ChestOpening.PickForLevel(table, level, 25));
        Assert.False(due.CanOpenChest);
    }

    /// <summary>
    /// Cards are 210 wide with 16 between them. Five need 1114 where the row has 820, so the scale
    /// is 820 / 1114, about 0.736; three need 662 and keep scale 1, as a row that fits is not
    /// enlarged.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]              // 3 × 210 + 2 × 16 = 662: fits
    [InlineData(5, 820f / 1114f)]    // 5 × 210 + 4 × 16 = 1114: shrunk to the row's width
    public void A_chest_too_wide_for_the_panel_shrinks_its_row_of_cards(int count, float scale)
    {
        cards.GameObject.AddComponent(new UiLayoutGroup { kind = UiLayoutKind.Horizontal, spacing = new Vector2(16f, 0f) });
        var wide = Prefab.FromCode("WideCardView", (w, parent, scene) =>
        {
            var go = w.NewInertObject("WideCardView", parent, scene);
            go.AddComponent(new UiRect { sizeDelta = new Vector2(210f, 250f) });
            go.AddComponent<MetaChestCard>();
            return go;
        });
        var table = new MetaChestDataSO { chestData = { new ChestData() } };
        for (var i = 0; i < count; i++) table.chestData[0].chestCards.Add(Coins(1));
        var chest = Chest(table);
        // Replaces the plain card view before the click, because the width must come from a card
        // that has a UiRect.
        chest.cardToSpawn = wide;
        chestButton.Click();
        // Half a second for each card and half a second more, so the whole row is out before its
        // scale is read.
        for (var t = 0f; t < count * 0.5f + 0.5f; t += Dt) world.Step(Dt);
        Assert.Equal(count, cards.ChildCount);
        Assert.Equal(scale, chest.RowScale, 3);
    }

    [Fact]
    public void Cards_show_half_a_second_of_real_time_apart_while_paused_after_one_grant_then_the_continue_button()
    {
        // The first chest pays a different amount, so a total of 60 (10 + 20 + 30) proves that
        // level 2 opened the second one.
        var table = new MetaChestDataSO
        {
            chestData = { new ChestData { chestCards = { Coins(1) } }, new ChestData { chestCards = { Coins(10), Coins(20), Coins(30) } } },
        };
        var chest = Chest(table, level: 2);
        Assert.False(continueButton.GameObject.ActiveSelf);
        // The hold brings the time scale to 0, which is checked again after the reveal; cards that
        // waited on scaled time would not appear.
        world.Pause.Hold(PauseReasons.PauseMenu);

        chestButton.Click();
        Assert.Equal(60u, wallet.coins); // the whole chest, before any card shows
        Assert.False(chestButton.interactable);
        var seen = new List<(float At, int Cards, bool Continue)>();
        for (var t = 0f; t < 1.8f; t += Dt)
        {
            world.Step(Dt);
            // Stamped with t + Dt because the sample is taken after the step.
            seen.Add((t + Dt, chest.ShownCards.Count, continueButton.GameObject.ActiveSelf));
        }
        // Takes the first sample at or after the given time. Cards are due at 0, 0.5 and 1 second
        // and the button at 1.5, so the pairs 0.46 / 0.56, 0.96 / 1.06 and 1.46 / 1.56 enclose
        // each later change.
        int CardsAt(float at) => seen.First(s => s.At >= at).Cards;
        bool ContinueAt(float at) => seen.First(s => s.At >= at).Continue;
        Assert.Equal((1, 1, 2, 2, 3), (CardsAt(0.02f), CardsAt(0.46f), CardsAt(0.56f), CardsAt(0.96f), CardsAt(1.06f)));
        Assert.Equal((false, true), (ContinueAt(1.46f), ContinueAt(1.56f)));
        Assert.Equal(new[] { 10, 20, 30 }, chest.ShownCards.Select(c => c.Amount));
        Assert.Equal(0f, world.Time.TimeScale);

        // Opening again is tried both through the button, which is no longer interactable, and by
        // calling the handler directly, so the handler itself must refuse a second grant.
        chestButton.Click();
        chest.OnChestBTNClicked();
        world.Step(Dt);
        Assert.Equal(60u, wallet.coins);
        Assert.Equal(3, cards.ChildCount);
    }

    /// <summary>
    /// An empty table must not trap the player on the win screen: the continue button appears
    /// without any reveal, and the due flag stays set because nothing was granted.
    /// </summary>
    [Fact]
    public void No_chest_to_give_shows_the_continue_button_at_once_and_leaves_the_level_end_chest_due()
    {
        var due = new EndGameUnlockablesSO { Name = "EndGameUnlockables", bCanOpenChest = true };
        Chest(new MetaChestDataSO()).endGameUnlockablesSO = due;
        chestButton.Click();
        Assert.True(due.CanOpenChest);
        Assert.True(continueButton.GameObject.ActiveSelf);
        Assert.Equal(0, cards.ChildCount);
        Assert.Equal(0u, wallet.coins);
    }
}

/// <summary>The victory fly-by and the hand-over of the level's quest counters.</summary>
public sealed class EndGameManagerTests : LevelWorld
{
    readonly InGameQuestDataSO quests;
    readonly DailyQuestMetaData daily = new() { Name = "DailyQuestMetaData" };
    readonly EndGameUnlockablesSO unlockables = new() { Name = "EndGameUnlockables" };
    readonly Material blur = new();
    readonly Transform start, end;

    /// <summary>
    /// The two lists differ on purpose: HQ exists only in the daily list and Flight only in the
    /// level's. Tower starts the day at 1, so a hand-over that overwrites instead of adding would
    /// show.
    /// </summary>
    public EndGameManagerTests()
    {
        foreach (var key in new[] { "Tower", "Building", "HQ" }) daily.questInfoList.Add(new QuestInformation { questType = key });
        daily.questInfoList[0].questCompleteCounter = 1;
        quests = new InGameQuestDataSO { dailyQuestMetaDataSO = daily };
        foreach (var key in new[] { "Tower", "Building", "Flight" }) quests.questInfoList.Add(new QuestInformation { questType = key });
        // The path runs along X from -20 to 20 at a height of 10, with the start turned a quarter
        // about Y.
        start = AddSpot(new Vector3(-20, 10, 0));
        start.Rotation = MathEx.Euler(0, 90, 0);
        end = AddSpot(new Vector3(20, 10, 0));
    }

    /// <summary>
    /// The order of the children matters: the fly-by test reads the body as child 0 and the
    /// propeller as child 1.
    /// </summary>
    static Prefab Model() => Prefab.FromCode("FlyBy", (w, parent, scene) =>
    {
        var go = w.NewInertObject("FlyBy", parent, scene);
        w.NewInertObject("Body", go.Transform, scene).AddComponent<MeshRenderer>();
        w.NewInertObject("FrontPropeller", go.Transform, scene).AddComponent<MeshRenderer>();
        return go;
    });

    /// <summary>
    /// The list holds two models, so type levels 0 and 3 have no entry. The step after adding lets
    /// the manager start listening before a test raises an event.
    /// </summary>
    EndGameManager Manager(int typeLevel = 1)
    {
        var manager = Add("EndGame", new EndGameManager
        {
            aircraftProgressSO = new AircraftProgress { aircraftTypeLevel = typeLevel },
            aircraftModelTemplatesList = { Model(), Model() },
            startLocation = start,
            endLocation = end,
            propellerMat = blur,
            inGameQuestDataSO = quests,
            endGameUnlockablesSO = unlockables,
        });
        world.Step(Dt);
        return manager;
    }

    /// <summary>
    /// Each model has one renderer named Body, so counting those counts the aircraft in the world.
    /// </summary>
    int FlyBys => world.FindObjectsOfType<MeshRenderer>().Count(r => r.GameObject.Name == "Body");

    [Fact]
    public void A_win_flies_the_model_from_the_start_past_the_end_one_second_later_with_the_propeller_material()
    {
        var manager = Manager();
        EventManager.WinEvent();
        // The model is due one second after the win: absent at 0.96 seconds, present at 1.06.
        Run(0.96f);
        Assert.Null(manager.spawnedAircraft);
        Run(0.1f);
        var model = manager.spawnedAircraft!;
        // Only the propeller takes the blur material; the body must keep its own.
        Assert.Same(blur, model.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>()!.material);
        Assert.NotSame(blur, model.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.material);
        Run(1.1f);
        Assert.True(manager.IsFlyByDone);
        // The flight ends 5 units beyond the end spot, at X = 25, with 0.3 of tolerance for the
        // last step.
        Assert.True(Vector3.Distance(end.Position + new Vector3(5, 0, 0), model.Transform.Position) < 0.3f, model.Transform.Position.ToString());

        // The wait is longer than the one-second delay and the flight together, so a second
        // aircraft would have shown up in the count.
        EventManager.WinEvent();
        Run(2.5f);
        Assert.Equal(1, FlyBys);
    }

    [Fact]
    public void The_won_level_hands_its_counters_to_the_daily_quests_once_and_starts_them_again_from_zero()
    {
        Manager();
        quests.IncreasePropertyByType("Tower", 3);
        quests.IncreasePropertyByType("Building", 2);
        // A key that has no entry is ignored: it neither throws nor adds a quest.
        quests.IncreasePropertyByType("Unknown", 9);
        EventManager.WinEvent();
        // The second win finds the level's counters already handed over. Tower ends at 1 + 3 = 4;
        // handing over twice would give 7.
        EventManager.WinEvent();
        world.Step(Dt);
        Assert.Equal((4, 2, 0), (daily.GetPropertyByType("Tower"), daily.GetPropertyByType("Building"), daily.GetPropertyByType("HQ")));
        Assert.Equal((0, 0), (quests.GetPropertyByType("Tower"), quests.GetPropertyByType("Building")));
        Assert.True(unlockables.CanOpenChest);
    }

    /// <summary>
    /// The win itself has to notice the new day. The clock moves from a minute before midnight to a
    /// minute after, the old Tower count of 1 is cleared first, and then the level's 2 buildings
    /// are added.
    /// </summary>
    [Fact]
    public void A_level_won_after_midnight_counts_for_the_new_day()
    {
        var clock = new ManualMetaClock(new DateTime(2026, 3, 14, 23, 59, 0));
        daily.clock = clock;
        daily.CheckNewDay();
        Manager();
        quests.IncreasePropertyByType("Building", 2);
        clock.Now = clock.Now.AddMinutes(2);
        EventManager.WinEvent();
        world.Step(Dt);
        Assert.Equal("2026-03-15", daily.lastLoginDate);
        Assert.Equal((0, 2), (daily.GetPropertyByType("Tower"), daily.GetPropertyByType("Building")));
    }

    [Fact]
    public void A_win_after_a_loss_grants_nothing_and_flies_nothing()
    {
        Manager();
        quests.IncreasePropertyByType("Tower", 3);
        // Once lost, the level ignores the win: Tower stays at its starting 1, and no chest
        // becomes due.
        EventManager.LoseEvent();
        EventManager.WinEvent();
        Run(3f);
        Assert.Equal(0, FlyBys);
        Assert.Equal(1, daily.GetPropertyByType("Tower"));
        Assert.False(unlockables.CanOpenChest);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_type_level_without_a_model_has_no_fly_by(int typeLevel)
    {
        Manager(typeLevel);
        EventManager.WinEvent();
        Run(3f);
        Assert.Equal(0, FlyBys);
    }
}

/// <summary>The level's counters: kills by kind, and the distance flown.</summary>
public sealed class QuestTrackerTests : LevelWorld
{
    readonly InGameQuestDataSO quests = new();

    public QuestTrackerTests()
    {
        foreach (var key in new[] { "Land", "Mech", "Aircraft", "Building", "Tower", "HQ", "Played Level", "Flight" })
            quests.questInfoList.Add(new QuestInformation { questType = key });
    }

    /// <summary>
    /// Lists the counters above zero in the order of the quest list, so an expected text such as
    /// "HQ=1 Played Level=1" depends on that order, and an empty text means nothing was counted.
    /// </summary>
    string Counters() => string.Join(" ", quests.questInfoList.Where(q => q.questCompleteCounter > 0).Select(q => $"{q.questType}={q.questCompleteCounter}"));

    /// <summary>
    /// The side is told by the object's tag and the kind by trackType. The tracker is added after
    /// the health component whose death it counts.
    /// </summary>
    HealthComponent Target(ETrackType type, string tag)
    {
        var go = world.CreateObject("target");
        go.Tag = tag;
        var health = (HealthComponent)go.AddComponent(new HealthComponent { maxHealth = 10f });
        go.AddComponent(new DailyQuestKillTracker { trackType = type, inGameQuestDataSO = quests });
        world.Step(Dt);
        return health;
    }

    [Theory]
    [InlineData(ETrackType.ETT_Unit_Human, "EnemySquad", "Land=1")]
    [InlineData(ETrackType.ETT_Unit_Mech, "EnemySquad", "Mech=1")]
    [InlineData(ETrackType.ETT_Unit_Aircraft, "EnemyAircraft", "Aircraft=1")]
    [InlineData(ETrackType.ETT_Building, "EnemyUnit", "Building=1")]
    [InlineData(ETrackType.ETT_Tower, "EnemyUnit", "Tower=1")]
    [InlineData(ETrackType.ETT_HQ, "EnemyUnit", "HQ=1 Played Level=1")]
    [InlineData(ETrackType.ETT_None, "EnemyUnit", "")]
    [InlineData(ETrackType.ETT_Unit_Human, "PlayerSquad", "")]
    public void A_death_counts_by_its_kind_and_only_on_the_enemy_side(ETrackType type, string tag, string expected)
    {
        var target = Target(type, tag);
        // Half of the 10 health: damage that does not kill must count nothing. The second hit
        // brings it to zero.
        target.DamageHealth(5f);
        Assert.Equal("", Counters());
        target.DamageHealth(5f);
        Assert.Equal(expected, Counters());
    }

    /// <summary>
    /// At a speed of 40, take-off adds 40 and each full second another 40, so after 2.5 seconds the
    /// total is 40 + 2 × 40 = 120. From 99990 the first addition would give 100030 and is held at
    /// 100000.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(99990, 100000)]
    public void A_flight_adds_the_speed_at_take_off_and_every_second_until_the_landing_never_past_the_cap(int flownBefore, int afterFirst)
    {
        var aircraft = world.CreateObject("aircraft");
        aircraft.AddComponent(new PlayerAircraftController { movementSpeed = 40f });
        var tracker = (DailyQuestMiscTracker)aircraft.AddComponent(new DailyQuestMiscTracker { inGameQuestDataSO = quests, dailyQuestMetaDataSO = new DailyQuestMetaData() });
        world.Step(Dt);
        quests.IncreasePropertyByType("Flight", flownBefore);

        EventManager.AircraftTakeOffEndEvent();
        world.Step(Dt);
        Assert.Equal(afterFirst, quests.GetPropertyByType("Flight"));
        Run(2.5f);
        var flown = quests.GetPropertyByType("Flight");
        Assert.Equal(flownBefore == 0 ? 120 : 100000, flown);
        EventManager.AircraftStartedLandingEvent();
        // Three more seconds would add 120 if the landing had not stopped the count.
        Run(3f);
        Assert.Equal(flown, quests.GetPropertyByType("Flight"));
        // Reaching the cap switches the tracker off; a flight that ends below it leaves the
        // tracker enabled for the next one.
        Assert.Equal(flownBefore == 0, tracker.Enabled);
    }
}
