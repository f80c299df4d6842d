/*
 * Plays levels with the bot at the controls, or with nobody, and checks the outcome. A test starts
 * a session on the shared GameRun, steps it until a condition holds or a limit in seconds runs
 * out, then asserts on event counts, the static GameManager and the objects in the scene. EventLog
 * is built on the same run before a session starts, and its text doubles as the failure message
 * where a wait times out. Handlers a test needs itself are hooked through SessionCreated before
 * the start call.
 */
using Engine;
using Game.Tests.aircraft;

namespace Game.Tests.bots;

public sealed class AutoPilotTests : IDisposable
{
    readonly GameRun run = new();
    readonly EventLog events;

    /// <summary>
    /// The clock handed to the log always reads 0, since these tests use only the number and order
    /// of events.
    /// </summary>
    public AutoPilotTests() => events = new EventLog(run, () => 0f);

    public void Dispose()
    {
        // The log is built on the run, so it goes first, while the run still exists.
        events.Dispose();
        run.Dispose();
    }


    [Fact]
    public void The_bot_starts_the_level_from_the_overworld_and_flies_rounds_that_end_in_landings()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 2 });
        // Two rounds, unless the second one already brings the enemy headquarters down.
        run.RunUntil(() => events.Count("LandingStarted") >= 2 || GameManager.instance is { IsGameOver: true }, 150f);
        // The session began in scene 2, so index 3 shows that the bot went on into a level by
        // itself.
        Assert.Equal(3, session.World.Scenes.ActiveScene!.BuildIndex);
        // One landing is enough here because a game over during the second round ends the wait
        // before its landing.
        Assert.True(events.Count("AircraftTakeOff") >= 2 && events.Count("LandingStarted") >= 1, events.ToString());
        Assert.Equal(0, events.Count("AircraftDeath"));
    }

    [Fact]
    public void On_a_first_run_the_bot_builds_the_tutorial_building_and_takes_off_which_ends_the_level_guide()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 3 });
        // Half a second brings the guide to its Build step while the building is still at level 0.
        run.Run(0.5f);
        var tutorial = InGameTutorialManager.Instance!;
        Assert.Equal(ETutorialStep.Build, tutorial.Step);
        var building = tutorial.BuildingToTrack!;
        Assert.Equal(0, building.BuildingLevel);

        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 1, 60f), events.ToString());
        Assert.True(building.BuildingLevel >= 1);
        Assert.Equal(ETutorialStep.Done, tutorial.Step);
        Assert.False(tutorial.GameObject.ActiveSelf);
        // Still pending: the meta screen's part of the first run clears it at the first embark.
        Assert.True(session.Content.GetAsset<TutorialData>("assets/progress/TutorialData").HasTutorial);
    }

    [Fact]
    public void Left_alone_on_a_first_run_the_level_is_lost_with_the_tutorial_still_waiting()
    {
        int wins = 0, losses = 0;
        Action won = () => wins++, lost = () => losses++;
        run.SessionCreated += _ =>
        {
            EventManager.OnWin += won;
            EventManager.OnLose += lost;
        };
        // Start, not StartWithBot: nobody acts, so the level has to run to its loss.
        run.Start(new GameOptions { Scene = 3 });
        Assert.True(run.RunUntil(() => GameManager.instance!.IsGameOver, 400f));
        Assert.Equal((0, 1), (wins, losses));
        Assert.True(run.Session.Content.GetAsset<TutorialData>("assets/progress/TutorialData").HasTutorial);
    }

    [Fact]
    public void Landed_with_metal_the_bot_builds_at_the_base_upgrade_sites_it_can_pay_then_takes_off()
    {
        run.StartWithBot(new GameOptions { Scene = 3 });
        run.Run(0.1f);
        var gm = GameManager.instance!;
        gm.playerGatheredResources = 110f;   // the barracks' first two presses (40 + 60), not a third, nor the others' first
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 1, 40f), events.ToString());
        var sites = run.World.FindObjectsOfType<BaseUpgrade>().ToDictionary(b => b.GameObject.Name, b => b.currentUpgradeCount);
        Assert.Equal(2, sites["BarracksSite"]);
        Assert.Equal(0, sites["FactorySite"] + sites["TowerSite"]);
        // 110 - 40 - 60 = 10, so both presses were paid in full and nothing else was bought.
        Assert.Equal(10f, gm.GatheredResourceAmount, 3);
    }

    [Fact]
    public void After_a_restart_the_bot_holds_nothing_of_the_level_before()
    {
        var before = BuildAtTheSitesAndRestart();
        // Waits for the old scene to unload and a new GameManager to exist. The strong reference s
        // lives only inside the lambda, so the wait itself does not keep the scene alive.
        Assert.True(run.RunUntil(() => !(before.TryGetTarget(out var s) && s.IsLoaded) && GameManager.instance.Exists(), 5f));
        run.Session.Step(GameRun.Frame);

        // The first pass queues finalizable objects, the wait runs their finalizers, and the
        // second pass reclaims what those objects still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(before.TryGetTarget(out _));
    }

    // The bot has the level's sites in hand when it restarts. Apart, so that no temporary of the
    // test's frame holds the old scene.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference<Scene> BuildAtTheSitesAndRestart()
    {
        run.StartWithBot(new GameOptions { Scene = 3 });
        run.Run(0.1f);
        // Enough for the barracks' first press at 40, so the bot has something to build before it
        // takes off.
        GameManager.instance!.playerGatheredResources = 60f;
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 1, 40f), events.ToString());
        // Taken before the restart, while the active scene is still the old one; only this weak
        // reference leaves the method.
        var scene = new WeakReference<Scene>(run.World.Scenes.ActiveScene!);
        SceneSystem.instance!.RestartGame();
        return scene;
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void Shot_down_on_its_round_the_bot_takes_off_again_and_keeps_cycling(EAircraftType kind)
    {
        run.StartWithBot(new GameOptions { Scene = 3, Aircraft = kind });
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 1, 30f), events.ToString());
        run.Run(3f);
        GameManager.instance!.PlayerAircraftHealthComp!.DamageHealth(1000f);

        // The third take-off proves the cycle goes on: the first ends in the death, the second in
        // a landing.
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 3, 150f), events.ToString());
        // Only the start is compared, as the log already runs on to the third take-off. No
        // LandingStarted may come before AircraftDeath.
        Assert.StartsWith("UpgradeStart PrepareForTakeOff UpgradeEnd AircraftTakeOff AircraftReset AircraftDeath UpgradeStart " +
            "PrepareForTakeOff UpgradeEnd AircraftTakeOff AircraftReset LandingStarted UpgradeStart", events.ToString());
        Assert.True(GameManager.instance!.PlayerAircraft!.IsAlive);
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_bot_wins_the_first_level_by_flying_over_the_enemy_headquarters(EAircraftType kind)
    {
        int wins = 0, losses = 0;
        Action won = () => wins++, lost = () => losses++;
        run.SessionCreated += _ =>
        {
            EventManager.OnWin += won;
            EventManager.OnLose += lost;
        };
        run.StartWithBot(new GameOptions { Scene = 3, Aircraft = kind });
        Assert.True(run.RunUntil(() => GameManager.instance!.IsGameOver, 600f), events.ToString());
        // Five seconds past the game over would expose a second win or a late loss in the counts.
        run.Run(5f);
        Assert.Equal((1, 0), (wins, losses));
    }
}
