/*
 * Runs the first level and the card and key spending under different player models, and checks
 * that each trait shows in play. Level tests call Play, which marks the tutorial finished,
 * installs an AutoPilot built from the model, and starts the session. They then drive it through
 * the shared GameRun, sampling game state in a per-frame callback and counting take-offs and
 * landings in the EventLog. The spender tests create a session without starting it and work
 * directly on the wallet asset taken from its content. The remaining tests check name parsing and
 * stick turning without a session.
 */
using System.Numerics;
using Engine;
using Game.Tests.aircraft;

namespace Game.Tests.bots;

/// <summary>The bot's player models play as their names say, on the first level as a returning player has it.</summary>
public sealed class PlayerModelTests : IDisposable
{
    readonly GameRun run = new();
    readonly EventLog events;

    public PlayerModelTests() => events = new EventLog(run, () => 0f);

    /// <summary>
    /// Undoes the constructor's order: the log was built over the run, so it goes first, while the
    /// run still exists.
    /// </summary>
    public void Dispose()
    {
        events.Dispose();
        run.Dispose();
    }

    /// <summary>Passes the bot's input through, keeping every snapshot it gave.</summary>
    sealed class Recorded(AutoPilot pilot) : IInputSource
    {
        public readonly List<InputSnapshot> Given = new();
        public AutoPilot Pilot => pilot;

        public InputSnapshot Read()
        {
            var s = pilot.Read();
            Given.Add(s);
            return s;
        }
    }

    /// <summary>
    /// The order matters: the tutorial is marked finished and the input source set before Start, so
    /// the level opens as for a returning player with the pilot already in control. The one seed
    /// feeds both the game and the pilot, which keeps a run repeatable. Returns the pilot so a test
    /// can wrap it or read its last steering.
    /// </summary>
    AutoPilot Play(PlayerModel model, int seed = 1)
    {
        var session = run.Create(new GameOptions { Scene = 3, Seed = seed });
        session.Content.GetAsset<TutorialData>("assets/progress/TutorialData").TutorialFinished();
        var pilot = new AutoPilot(session.World, model, seed);
        session.World.Input.Source = pilot;
        Assert.True(session.Start(), session.World.Scenes.LastError);
        return pilot;
    }

    /// <summary>
    /// A name is a preset followed by settings separated by colons, and the model keeps the whole
    /// string as its name. In the last case the preset nobuy turns buying off, plane picks the
    /// aircraft, cards=random replaces the Cycle policy, and noise=30 replaces the preset's 0
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData("bot", 0f, true, true, CardPickPolicy.Cycle, null)]
    [InlineData("clumsy", 90f, true, true, CardPickPolicy.Cycle, null)]
    [InlineData("random", 180f, true, true, CardPickPolicy.Cycle, null)]
    [InlineData("nofire", 0f, false, true, CardPickPolicy.Cycle, null)]
    [InlineData("nobuy", 0f, true, false, CardPickPolicy.Cycle, null)]
    [InlineData("clumsy:chopper", 90f, true, true, CardPickPolicy.Cycle, EAircraftType.EAT_Chopper)]
    [InlineData("nobuy:plane:cards=random:noise=30", 30f, true, false, CardPickPolicy.Random, EAircraftType.EAT_AirPlane)]
    public void Names_give_the_presets_and_their_settings(string name, float noise, bool fires, bool buys, CardPickPolicy cards, EAircraftType? aircraft)
    {
        var model = PlayerModel.Named(name)!;
        Assert.Equal((name, noise, fires, buys, cards, aircraft), (model.Name, model.SteeringNoiseDegrees, model.Fires, model.Buys, model.Cards, model.Aircraft));
    }

    /// <summary>
    /// Refusal means a null model, not an exception or a fallback to the bot. The cases cover wrong
    /// letter case, an unknown preset, an unknown setting, noise one degree above 180, a setting
    /// with no value and an empty name.
    /// </summary>
    [Theory]
    [InlineData("Bot")]
    [InlineData("pro")]
    [InlineData("bot:jet")]
    [InlineData("bot:noise=181")]
    [InlineData("bot:noise=")]
    [InlineData("")]
    public void Unknown_names_and_settings_are_refused(string name) => Assert.Null(PlayerModel.Named(name));

    [Fact]
    public void Idle_gives_no_input_in_a_level_until_it_is_lost()
    {
        var pilot = new Recorded(Play(PlayerModel.Idle));
        // Play has already installed the bare pilot, so the recorder takes its place here and
        // collects snapshots from this point until the game is over.
        run.World.Input.Source = pilot;
        Assert.True(run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 400f));
        Assert.False(GameManager.instance!.DidWin);
        Assert.All(pilot.Given, s => Assert.Equal(default, s));
    }

    /// <summary>
    /// Runs up to the second take-off, so a whole round in the air and the landing after it are
    /// watched. Targets are sampled every frame on the aircraft's fire controller and on each
    /// drone, because one picked and dropped between take-offs would not show at the end.
    /// </summary>
    [Fact]
    public void Nofire_flies_its_rounds_but_its_aircraft_and_drones_never_take_a_target()
    {
        Play(PlayerModel.NoFire);
        var targeted = 0;
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") >= 2, 200f, () =>
        {
            // The manager, the aircraft or its controller may be absent on a given frame; the null
            // then counts as no target.
            var fire = GameManager.instance?.PlayerAircraft?.GetComponent<AircraftWeaponFireController>();
            if (fire?.CurrentTarget != null) targeted++;
            foreach (var drone in run.World.FindObjectsOfType<UAVController>()) if (drone.Target != null) targeted++;
        }), events.ToString());
        Assert.Equal(0, targeted);
        Assert.True(GameManager.instance!.playerHoldsFire);
    }

    /// <summary>
    /// The control for the nofire test: same scene and seed, with the Bot model. The run stops at
    /// the first target or the first landing, so RunUntil succeeding is not enough and the count is
    /// asserted separately.
    /// </summary>
    [Fact]
    public void The_bot_takes_targets_on_the_same_round_so_holding_fire_is_what_stops_nofire()
    {
        Play(PlayerModel.Bot);
        var targeted = 0;
        Assert.True(run.RunUntil(() => targeted > 0 || events.Count("LandingStarted") >= 1, 120f, () =>
        {
            if (GameManager.instance?.PlayerAircraft?.GetComponent<AircraftWeaponFireController>()?.CurrentTarget != null) targeted++;
        }));
        Assert.True(targeted > 0);
    }

    [Theory]
    [InlineData("nobuy", false)]
    [InlineData("bot", true)]
    public void Landed_with_hammers_and_metal_only_a_buyer_pays_a_pad_or_a_site(string name, bool pays)
    {
        Play(PlayerModel.Named(name)!);
        // A short run first, so the game manager exists and the level's opening frames are over
        // before the hammers and metal are set by hand.
        run.Run(0.1f);
        var gm = GameManager.instance!;
        gm.playerHammerCnt = 30;
        gm.playerGatheredResources = 200f;
        // Levels before the landing phase, to be compared in sequence with those after it; a pad
        // without a target counts as level 0.
        var pads = run.World.FindObjectsOfType<UpgradePadBase>().Select(p => p.Target?.CurrentLevel ?? 0).ToArray();
        var paid = false;
        // Latched with |= because metal gathered later could lift the amount back to 200 and hide
        // a payment. Either currency falling below its granted 30 or 200 counts as paid.
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") >= 1, 60f, () =>
            paid |= gm.PlayerHammerCnt < 30 || gm.GatheredResourceAmount < 200f), events.ToString());
        run.Run(1f);
        var after = run.World.FindObjectsOfType<UpgradePadBase>().Select(p => p.Target?.CurrentLevel ?? 0).ToArray();
        Assert.Equal(pays, paid);
        // A purchase may show in two places: a changed pad level, or a construction site with at
        // least one press. A buyer must leave one of these traces, and nobuy must leave neither.
        Assert.Equal(pays, !pads.SequenceEqual(after) || run.World.FindObjectsOfType<BaseUpgrade>().Any(s => s.currentUpgradeCount > 0));
    }

    /// <summary>
    /// The angle between two unit vectors, from 0 to 180 without a sign: (1,0) and (0,1) have dot
    /// 0, giving 90. The clamp is needed because rounding can push the dot just past 1, where Acos
    /// returns NaN.
    /// </summary>
    static float Degrees(Vector2 a, Vector2 b) => MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData("bot", 0f)]
    [InlineData("clumsy", 90f)]
    [InlineData("random", 180f)]
    public void A_wavering_flyer_pushes_the_stick_at_most_its_angle_off_the_bots_way(string name, float angle)
    {
        var pilot = Play(PlayerModel.Named(name)!, seed: 3);
        float most = 0f;
        var pushes = 0;
        var off = new HashSet<int>();
        run.Run(60f, () =>
        {
            // Compares the direction the pilot wanted with the one it pushed. Frames with no
            // wanted direction are skipped, since a zero vector has no angle to measure.
            var (wanted, pushed) = pilot.LastSteer;
            if (wanted == Vector2.Zero) return;
            pushes++;
            var d = Degrees(wanted, pushed);
            most = MathF.Max(most, d);
            // Rounded to whole degrees, so tiny float differences do not pass for different angles
            // in the set.
            off.Add((int)MathF.Round(d));
        });
        // Guards the angle checks below: with hardly any steering frames, a small maximum would
        // prove nothing.
        Assert.True(pushes > 600, $"only {pushes} frames of flight");
        Assert.True(most <= angle + 0.1f, $"{most}° off");
        // Noise that means something: well off the way at times, and not one fixed angle.
        if (angle > 0f) Assert.True(most > angle / 3 && off.Count > 3, $"at most {most}° off, {off.Count} different angles");
    }

    /// <summary>
    /// Turning (1,0) by 90 must give (0,1), which fixes the sign of the angle. The second vector,
    /// (0.6, 0.8) after normalising, is turned by a negative angle and must still have length 1.
    /// </summary>
    [Fact]
    public void Turning_keeps_the_length_and_turns_counter_clockwise()
    {
        var v = PlayerModel.Turn(new Vector2(1f, 0f), 90f);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(1f, v.Y, 5);
        Assert.Equal(1f, PlayerModel.Turn(Vector2.Normalize(new Vector2(3f, 4f)), -37f).Length(), 5);
    }

    [Fact]
    public void The_spender_upgrades_every_full_card_it_can_pay_and_equips_the_highest()
    {
        var session = run.Create(new GameOptions { Scene = 2 });
        var wallet = session.Content.GetAsset<PlayerMetaData>("assets/meta/PlayerMetaData");
        var units = wallet.allCards.Where(c => c.cardType == EMetaCardType.EMCT_Unit).Take(3).ToList();
        Assert.Equal(3, units.Count);
        foreach (var card in units) wallet.AddMetaCard(card);
        var best = units[2];
        // Three times the progress of a full card, with ample coins, so the card can rise more
        // than one level and a spender that stops after a single upgrade fails.
        best.cardProgress = best.cardMaxProgress * 3;
        wallet.coins = 100000;
        var levelBefore = best.cardLevel;

        var upgrades = PlayerModel.SpendOnCards(wallet);

        Assert.True(best.cardLevel > levelBefore + 1, $"level {best.cardLevel}");
        // At least, not exactly: the returned count covers the whole wallet, and other cards may
        // have been upgraded in the same call.
        Assert.True(upgrades >= best.cardLevel - levelBefore);
        Assert.False(CardUpgrade.CanUpgrade(wallet, best));
        Assert.Contains(best, wallet.equippedCardsList);
        Assert.NotEqual(PlayerMetaData.AircraftSlot, wallet.SlotOf(best));
    }

    [Fact]
    public void The_spender_flies_the_aircraft_of_the_highest_type_and_turns_its_keys_into_chests()
    {
        var session = run.Create(new GameOptions { Scene = 2 });
        var content = session.Content;
        var wallet = content.GetAsset<PlayerMetaData>("assets/meta/PlayerMetaData");
        var hawk = (MetaCard_AircraftSO)content.GetAsset<MetaCardBaseSO>("assets/meta/cards/Airplane");
        var hornet = (MetaCard_AircraftSO)content.GetAsset<MetaCardBaseSO>("assets/meta/cards/Chopper");
        ChestOpening.GrantCard(new ChestCard_UnitSO { metaCardDataSO = hornet }, 1, wallet);
        hawk.cardLevel = 3;   // type 2, below the hornet's
        hornet.cardLevel = 4; // type 3
        // The lower aircraft is put in the slot first, so the assertion below holds only if the
        // spender swaps it out.
        wallet.EquipMetaCard(hawk, PlayerMetaData.AircraftSlot);
        PlayerModel.SpendOnCards(wallet);
        Assert.Same(hornet, wallet.equippedCardsList[PlayerMetaData.AircraftSlot]);

        var store = new MetaStore(wallet, content.GetAsset<ChestPoolsSO>("assets/meta/chests/ChestPools"), null, new Random(1));
        var offers = content.GetAsset<StoreOffersSO>("assets/meta/StoreOffers").offers;
        wallet.keys = 1;
        Assert.Equal(0, PlayerModel.SpendKeys(store, offers)); // a key short: nothing
        wallet.keys = 100;
        wallet.coins = 7;
        // With 100 keys the cap on chests per visit ends the spending, not the lack of keys, so
        // the count must equal the cap exactly.
        Assert.Equal(PlayerModel.MaxKeyChestsAVisit, PlayerModel.SpendKeys(store, offers));
        Assert.True(wallet.keys < 100);
        Assert.True(wallet.coins >= 7); // keys only: no coin offer is bought
    }
}
