/*
 * Plays the second level to its end with and without a bot, and checks that the overworld leads to
 * it. Each test starts a session through the shared GameRun and advances it with RunUntil, whose
 * per-frame callback collects what the final state no longer shows: squads on the march, the
 * fighter's farthest distance, river crossings and a siege of the headquarters. The assertions
 * then check that the game ended in time before they look at who won.
 */
using Engine;

namespace Game.Tests.bots;

/// <summary>
/// The second level played from content, as the first one is in <see cref="AutoPilotTests"/>: reached
/// through the normal flow, won by the bot, lost by a player who does nothing.
/// </summary>
public sealed class SecondLevelTests : IDisposable
{
    /// <summary>
    /// The scene's build index, used both to start the level directly and to recognise it when the
    /// overworld loads it.
    /// </summary>
    const int SecondLevelScene = 4;
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
    }


    /// <summary>
    /// Starts in scene 2 with level 2 saved and waits for the bot to get the game into the level
    /// scene. The name and SceneToLoad are checked as well, so the index, the scene and the scene
    /// system's choice must agree.
    /// </summary>
    [Fact]
    public void With_the_second_level_saved_the_overworld_plays_the_second_level_scene()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 2, Seed = 1, Level = 2 });
        Assert.True(run.RunUntil(() => session.World.Scenes.ActiveScene?.BuildIndex == SecondLevelScene, 30f),
            $"still in scene {session.World.Scenes.ActiveScene?.BuildIndex}");
        Assert.Equal("Level02", session.World.Scenes.ActiveScene!.Name);
        Assert.Equal(SecondLevelScene, SceneSystem.instance!.SceneToLoad());
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_bot_wins_the_second_level_while_both_sides_field_squads_and_the_fighter_patrols(EAircraftType kind)
    {
        var session = run.StartWithBot(new GameOptions { Scene = SecondLevelScene, Seed = 1, Aircraft = kind });
        var fighter = session.World.FindObjectOfType<NPCAircraftController>()!;
        var start = fighter.Transform.Position;
        // The greatest flat distance from the starting point, not the path length, so circling
        // close to the start would not pass. It is sampled while the fighter is active and kept as
        // a maximum, because the fighter may be back near its start or gone at the end.
        var flown = 0f;
        var marched = (player: false, enemy: false);
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f, () =>
        {
            if (fighter.GameObject.ActiveInHierarchy) flown = MathF.Max(flown, UnitStateMachine.FlatDistance(start, fighter.Transform.Position));
            foreach (var c in session.World.FindObjectsOfType<Commander>())
            {
                // Marching is a passing state, so it is caught per frame and latched for each
                // side.
                if (c.commenderState != ECommenderStates.ECS_MoveToTarget) continue;
                if (c.IsPlayerUnit) marched.player = true;
                else marched.enemy = true;
            }
        });

        Assert.True(ended, "the second level did not end within 5 minutes of game time");
        Assert.True(GameManager.instance!.DidWin);
        Assert.True(marched.enemy, "no enemy squad set off");
        Assert.True(marched.player, "the player's squad did not leave at take-off");
        Assert.True(flown > 30f, $"the enemy fighter flew only {flown:0.0} units from its start");
    }

    [Fact]
    public void Left_alone_the_player_loses_the_second_level_to_squads_that_cross_the_river_on_its_bridges()
    {
        var session = run.Start(new GameOptions { Scene = SecondLevelScene, Seed = 1 });
        var crossings = new List<float>();
        var besieged = false;
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 600f, () =>
        {
            foreach (var c in session.World.FindObjectsOfType<Commander>())
            {
                if (c.IsPlayerUnit) continue;
                var p = c.Transform.Position;
                // A thin band across the river, with z strictly between 2 and 8. A commander adds
                // its x on every frame it spends there, so one crossing gives many entries.
                if (p.Z is > 2f and < 8f) crossings.Add(p.X);
                if (c.SiegeTarget is Headquaters { IsPlayerBuilding: true }) besieged = true;
            }
        });

        Assert.True(ended, "the second level did not end within 10 minutes of game time");
        Assert.False(GameManager.instance!.DidWin);
        Assert.True(besieged, "no enemy squad reached the player headquarters");
        // Without this, the bridge check below would have nothing to examine if no squad reached
        // the river.
        Assert.NotEmpty(crossings);
        // Over the water only where a bridge stands: the west one at x = -30, the east one at x = 44, 26 wide.
        Assert.All(crossings, x => Assert.True(Math.Abs(x + 30f) < 13f || Math.Abs(x - 44f) < 13f, $"an enemy squad crossed the river at x = {x:0.0}"));
    }
}
