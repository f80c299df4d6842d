/*
 * Plays the first level from content and follows it from its opening state to a win, a loss or a
 * pause. Start opens the level scene on a GameRun, Run advances game time, and the Hq and Find
 * helpers pick out a side's headquarters or a screen object by name. Most actions are direct:
 * tests damage a headquarters, click a button or move the pilot, then read GameManager, the screen
 * and the saved files. The last test goes through Program.Run instead and reads the result from
 * the printed text.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using _Scripts._Behavioral.Overworld;
using Desktop;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.buildings;

/// <summary>The first level played from content: its headquarters decide it and its screen leaves it.</summary>
public sealed class LevelBuildingsTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
    }

    /// <summary>
    /// Without an argument, Level stays null and no level number is forced on the session.
    /// </summary>
    GameSession Start(int? level = null) => run.StartReturning(new GameOptions { Scene = 3, Level = level });

    /// <summary>
    /// Reads GameManager.instance on each call, so after a reload it looks at the new level. Single
    /// throws unless the side has exactly one headquarters.
    /// </summary>
    static Headquaters Hq(bool player) => GameManager.instance!.HQs.Single(h => h.IsPlayerBuilding == player);

    /// <summary>
    /// Includes inactive objects, since tests look up panels while they are still hidden. It sees
    /// only objects with a UiRect, returns the first of that name and throws when there is none.
    /// </summary>
    static GameObject Find(World world, string name) =>
        world.FindObjectsOfType<UiRect>(includeInactive: true).Select(r => r.GameObject).First(g => g.Name == name);

    [Fact]
    public void Both_bases_stand_with_their_buildings_registered_on_their_side()
    {
        var s = Start();
        run.Run(0.5f);
        var gm = GameManager.instance!;
        Assert.Equal(2, gm.HQs.Count);
        var enemy = s.World.FindObjectsOfType<BuildingBase>().Where(b => !b.IsPlayerBuilding).ToList();
        var player = s.World.FindObjectsOfType<BuildingBase>().Where(b => b.IsPlayerBuilding).ToList();
        // Ordinal order puts capitals before small letters, which is why the towers come ahead of
        // the names starting with "enemy".
        Assert.Equal(new[] { "GunTowerLeft", "GunTowerRight", "MissileTower", "enemyBarracks", "enemyHQ", "enemyHangar" }, enemy.Select(b => b.GameObject.Name).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "leadBuilding", "playerBarracks", "playerHQ", "playerHangar" }, player.Select(b => b.GameObject.Name).Order(StringComparer.Ordinal));
        // The registers hold different things: EnemyList and PlayerAssetsList hold Health
        // components, while PlayerActiveBuildingList holds transforms.
        Assert.All(enemy, b => Assert.Contains(b.Health!, gm.EnemyList));
        Assert.All(player, b => Assert.Contains(b.Health!, gm.PlayerAssetsList));
        Assert.All(player, b => Assert.Contains(b.Transform, gm.PlayerActiveBuildingList));
        // Comparing the counts also catches surplus entries, which the Contains checks above would
        // let through.
        Assert.Equal(player.Count, gm.PlayerSceneBuildingList.Count);
    }

    [Fact]
    public void Every_building_stays_below_the_aircrafts_flight_height()
    {
        var s = Start();
        // Used only in the failure message; the comparison below is against 7.
        var altitude = GameManager.instance!.PlayerAircraft!.GetComponent<AircraftLandingNTakeOffSystem>()!.aircraftAltitude;
        var tall = new List<string>();
        // Searches by the common Component type and filters, so both kinds of building go through
        // one loop. Inactive meshes are included, so parts that are hidden at the start are
        // measured too.
        foreach (var b in s.World.FindObjectsOfType<Component>().Where(c => c is BuildingBase or LiteBuilding))
            foreach (var r in b.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var m = r.LocalMatrix * r.Transform.LocalToWorld;
                for (var i = 0; i < 8; i++)
                {
                    var (lo, hi) = (r.Mesh.BoundsMin, r.Mesh.BoundsMax);
                    // Takes one corner of the mesh's bounds into world space, with the bits of i
                    // picking the low or high side of each axis. Checking the corners rather than
                    // the centre keeps tilted meshes honest.
                    var c = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), m);
                    if (c.Y > 7f) tall.Add($"{b.GameObject.Name}/{r.GameObject.Name} reaches {c.Y:0.0}");
                }
            }
        // Collects all offenders before failing. Distinct is needed because several corners of one
        // mesh often give the same text.
        Assert.True(tall.Count == 0, $"flight height {altitude}: " + string.Join("; ", tall.Distinct()));
    }

    [Fact]
    public void The_hammer_count_reaches_the_counter_through_the_level_screen()
    {
        var s = Start();
        run.Run(0.1f);
        // The lookup goes by interface, and the level must answer it with UIManager; the hammer
        // count then has to reach the label.
        Assert.IsType<UIManager>(s.World.FindObjectOfType<ILevelScreen>());
        GameManager.instance!.IncreaseHammer(3);
        Assert.Equal("3", Find(s.World, "HammerCounter").GetComponentInChildren<HammerUI>()!.label!.Text);
    }

    [Fact]
    public void The_pilot_standing_on_a_buildings_spot_starts_its_upgrade_once()
    {
        var s = Start();
        run.Run(5f); // the opening camera, then the landed upgrade phase with input on
        var barracks = s.World.FindObjectsOfType<BuildingBase>().Single(b => b.GameObject.Name == "playerBarracks");
        var spot = barracks.UpgradeSpot!;
        Assert.True(spot.GameObject.ActiveInHierarchy);
        var pilot = GameManager.instance!.PlayerController!;
        // Puts the pilot on the spot directly, slightly above its origin, and leaves the following
        // run to notice the contact.
        pilot.Transform.Position = spot.Transform.Position + new Vector3(0, 0.1f, 0);
        run.Run(0.3f);
        // The flag is true while the spot is ready and false once it has started the upgrade.
        // Moving the pilot 8 units away below must make it ready again.
        Assert.False(spot.bDoOnce);
        pilot.Transform.Position = spot.Transform.Position + new Vector3(0, 0.1f, 8f);
        run.Run(0.3f);
        Assert.True(spot.bDoOnce);
    }

    [Fact]
    public void Hammers_paid_on_a_buildings_spot_raise_its_level()
    {
        var s = Start();
        run.Run(5f);
        var barracks = s.World.FindObjectsOfType<BuildingBase>().Single(b => b.GameObject.Name == "playerBarracks");
        // The comparison is with the level at this moment, so the test does not depend on the
        // level the barracks starts with.
        var levelBefore = barracks.BuildingLevel;
        GameManager.instance!.IncreaseHammer(20);
        var pilot = GameManager.instance.PlayerController!;
        pilot.Transform.Position = barracks.UpgradeSpot!.Transform.Position + new Vector3(0, 0.1f, 0);
        // Payment takes time while the pilot stands there, so the test waits up to 10 seconds for
        // the level to rise. The next check shows that the hammers were really spent.
        Assert.True(run.RunUntil(() => barracks.BuildingLevel > levelBefore, 10f), $"level {barracks.BuildingLevel}, hammers {GameManager.instance.PlayerHammerCnt}");
        Assert.True(GameManager.instance.PlayerHammerCnt < 20);
    }

    [Fact]
    public void The_screen_names_the_area_by_the_saved_level()
    {
        var s = Start(level: 4);
        run.Run(0.1f);
        Assert.Equal("AREA 4", Find(s.World, "Area").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Felling_the_enemy_headquarters_wins_and_the_next_level_button_saves_and_leaves_once()
    {
        var s = Start();
        // The content library hands out the same asset object that the level's headquarters write
        // to, so the result can be read from here.
        var status = s.Content.GetAsset<LevelStatusContainer>("assets/progress/LevelStatusContainer");
        run.Run(0.5f);
        var hq = Hq(player: false);
        // Damage equal to MaxHealth is just enough to fell it from full health, whatever the
        // authored value is.
        hq.Health!.DamageHealth(hq.Health.MaxHealth);
        Assert.True(GameManager.instance!.IsGameOver);
        Assert.True(GameManager.instance.DidWin);
        Assert.Equal(ELevelStatus.LEVEL_WIN, status.levelStatus);

        var win = Find(s.World, "WinPanel");
        var delay = UIManager.instance!.winUIActivationDelay; // authored with the level's fly-by
        // Brackets the delay: the panel must still be hidden 0.2 seconds before it ends and
        // visible 0.2 seconds after.
        run.Run(delay - 0.2f);
        Assert.False(win.ActiveInHierarchy);
        run.Run(0.4f);
        Assert.True(win.ActiveInHierarchy);
        Assert.False(Find(s.World, "InGame").ActiveSelf);
        Assert.False(Find(s.World, "HammerCounter").ActiveInHierarchy); // the counters go with the in-game screen

        // The next-level button shows once the win screen's chest has shown its cards.
        Find(s.World, "Chest").GetComponent<UiButton>()!.Click();
        run.Run(2f);
        var next = Find(s.World, "NextLevelButton").GetComponent<UiButton>()!;
        Assert.True(next.Click());
        next.Click(); // a second press in the same frame skips nothing
        // Two frames let the requested scene change take effect. The level must then be 2; had the
        // second press counted, it would be 3.
        run.Run(Frame2);
        Assert.Equal("Meta", s.World.Scenes.ActiveScene!.Name);
        Assert.Equal(2, s.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel);
        // Single demands exactly one log of this name anywhere under the data folder, and the
        // check below demands exactly one completion entry for level 1.
        var progression = File.ReadAllLines(Directory.GetFiles(run.DataDir, AnalyticsLog.FileName, SearchOption.AllDirectories).Single());
        Assert.Single(progression, l => l.Contains("\"Level_001\"") && l.Contains("\"Complete\""));
        var attribution = File.ReadAllText(Directory.GetFiles(run.DataDir, AttributionLog.FileName, SearchOption.AllDirectories).Single());
        Assert.Contains("Level End", attribution);

        // Saved, not only in memory: a new session in the same folder starts at level 2.
        var again = run.Start(new GameOptions { Scene = 2 });
        Assert.Equal(2, again.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel);
    }

    /// <summary>
    /// Two frames at 60 frames a second, about 0.033 seconds.
    /// </summary>
    const float Frame2 = 2f / 60f;

    [Fact]
    public void Felling_the_player_headquarters_loses_at_once_and_retry_reloads_the_level()
    {
        var s = Start();
        run.Run(0.5f);
        var hq = Hq(player: true);
        // Kept so that the end of the test can tell a reloaded level, which has a new manager,
        // from the old one with its flags reset.
        var firstManager = GameManager.instance;
        hq.Health!.DamageHealth(hq.Health.MaxHealth);
        Assert.True(GameManager.instance!.IsGameOver);
        Assert.False(GameManager.instance.DidWin);
        // No time has run since the hit, so unlike the win panel this one must show immediately.
        Assert.True(Find(s.World, "LosePanel").ActiveInHierarchy);
        Assert.False(Find(s.World, "WinPanel").ActiveInHierarchy);

        Hq(player: false).Health!.DamageHealth(10_000f); // a missile in flight: the level stays lost
        Assert.False(GameManager.instance.DidWin);
        // Three seconds give a wrongly scheduled win panel time to appear.
        run.Run(3f);
        Assert.False(Find(s.World, "WinPanel").ActiveInHierarchy);

        Assert.True(Find(s.World, "RetryButton").GetComponent<UiButton>()!.Click());
        run.Run(Frame2);
        Assert.Equal("Level01", s.World.Scenes.ActiveScene!.Name);
        Assert.NotSame(firstManager, GameManager.instance);
        Assert.False(GameManager.instance!.IsGameOver);
        // Retrying must not advance the saved progress.
        Assert.Equal(1, s.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel);
    }

    [Fact]
    public void The_pause_button_holds_the_level_until_resume()
    {
        var s = Start();
        run.Run(3f);
        Assert.True(Find(s.World, "PauseButton").GetComponent<UiButton>()!.Click());
        Assert.True(Find(s.World, "PauseMenu").ActiveInHierarchy);
        Assert.Equal(0f, s.World.Time.TimeScale);
        // Half a second is run while paused, and game time must come out exactly equal, not merely
        // close.
        var t = s.World.Time.GameTime;
        run.Run(0.5f);
        Assert.Equal(t, s.World.Time.GameTime);
        Assert.True(Find(s.World, "ResumeButton").GetComponent<UiButton>()!.Click());
        Assert.False(Find(s.World, "PauseMenu").ActiveInHierarchy);
        Assert.False(s.World.Pause.IsPaused);
    }

    [Theory]
    [InlineData("win", true, false)]
    [InlineData("lose", true, true)]
    [InlineData("pause", false, false)]
    public void The_developer_panel_option_acts_a_moment_into_the_level(string panel, bool over, bool lost)
    {
        var s = run.Start(new GameOptions { Scene = 3, ShowPanel = panel });
        // Brackets the moment of action: nothing has happened at 0.8 seconds, and by 1.2 seconds
        // the option has taken effect.
        run.Run(0.8f);
        Assert.False(GameManager.instance!.IsGameOver);
        run.Run(0.4f);
        Assert.Equal(over, GameManager.instance.IsGameOver);
        // Only the "win" row expects a win: "lose" is over but lost, and "pause" is not over at
        // all.
        Assert.Equal(over && !lost, GameManager.instance.DidWin);
        Assert.Equal(panel == "pause", s.World.Pause.IsHeldBy(PauseReasons.PauseMenu));
        Assert.Null(UIManager.DeveloperPanel); // acted out once, not again on the next load
    }

    /// <summary>
    /// Group 1 is the result and group 2 the scene name. The space at the end requires a further
    /// field after the scene.
    /// </summary>
    static readonly Regex Summary = new(@"^result: (running|win|lose) scene=(\S+) ");

    [Theory]
    [InlineData(false, "win")]
    [InlineData(true, "lose")]
    public void The_headless_run_ends_with_the_side_whose_headquarters_stands(bool playerFalls, string result)
    {
        // Makes the handler act once, as the upgrade phase can start more than once in a run.
        var felled = false;
        Action fell = () =>
        {
            if (felled) return;
            felled = true;
            var hq = Hq(playerFalls);
            hq.Health!.DamageHealth(hq.Health.MaxHealth);
        };
        // The arguments go through the real parser, so its error text is shown if the options come
        // back null. The 600 frames bound the run should the level not end.
        var options = GameOptions.Parse(("--headless --scene 3 --until-end --frames 600 --data-dir " + run.DataDir).Split(' '), out var error);
        Assert.True(options != null, error);
        var output = new StringWriter();
        // The callback hooks the felling onto the start of the upgrade phase, so the headquarters
        // falls while Program.Run is driving the game. Exit code 0 is expected for a win and a
        // loss alike.
        Assert.Equal(0, Program.Run(options, output, _ => EventManager.OnUpgradeStart += fell));
        // The summary is the last non-empty line; the trimmed '\r' comes from Windows line ends.
        var last = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd('\r');
        var m = Summary.Match(last);
        Assert.True(m.Success, last);
        Assert.Equal((result, "Level01"), (m.Groups[1].Value, m.Groups[2].Value));
    }
}
