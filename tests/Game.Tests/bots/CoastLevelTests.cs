using Engine;

namespace Game.Tests.bots;

/// <summary>
/// The coast level played from content: the enemy base on an island across a strait, reached by land
/// squads only over its two causeways and guarded by two fighters. Reached through the normal flow, won by
/// the bot, lost by a player who does nothing.
/// </summary>
public sealed class CoastLevelTests : IDisposable
{
    const int CoastLevel = 4;
    const int CoastScene = 6;
    // The strait's water between the shores, and the causeways' middles and half-widths (decks 16 wide).
    const float SouthShore = -4f, NorthShore = 44f;
    static readonly float[] Causeways = { -34f, 30f };
    const float DeckHalfWidth = 8f;

    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static bool OverWater(System.Numerics.Vector3 p) => p.Z is > SouthShore + 1f and < NorthShore - 1f;

    static bool OnACauseway(float x) => Causeways.Any(c => Math.Abs(x - c) < DeckHalfWidth);

    [Fact]
    public void With_the_fourth_level_saved_the_overworld_plays_the_coast_scene()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 2, Seed = 1, Level = CoastLevel });
        Assert.True(run.RunUntil(() => session.World.Scenes.ActiveScene?.BuildIndex == CoastScene, 30f),
            $"still in scene {session.World.Scenes.ActiveScene?.BuildIndex}");
        Assert.Equal("Level04", session.World.Scenes.ActiveScene!.Name);
        Assert.Equal(CoastScene, SceneSystem.instance!.SceneToLoad());
    }

    [Fact]
    public void The_coast_hint_opens_the_level_under_the_pause_menu_and_goes_after_a_few_seconds()
    {
        var session = run.Start(new GameOptions { Scene = CoastScene, Seed = 1 });
        var hint = session.World.FindObjectOfType<InGameSignController>()!.GameObject;
        var ui = UIManager.instance!;
        Assert.True(hint.ActiveInHierarchy);
        // Under the level screen's pause menu and end panels, and hidden with the counters at the end.
        Assert.True(hint.GetComponent<Engine.UI.Canvas>()!.sortOrder < ui.inGameCanvas!.GetComponent<Engine.UI.Canvas>()!.sortOrder);
        Assert.Contains(hint, ui.inGameExtras);
        run.Run(8f);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_bot_wins_the_coast_while_its_squads_cross_the_strait_and_both_fighters_patrol(EAircraftType kind)
    {
        var session = run.StartWithBot(new GameOptions { Scene = CoastScene, Seed = 1, Aircraft = kind });
        var fighters = session.World.FindObjectsOfType<NPCAircraftController>().ToArray();
        Assert.Equal(2, fighters.Length);
        var starts = fighters.Select(f => f.Transform.Position).ToArray();
        var flown = new float[fighters.Length];
        var landed = false;
        var enemyMarched = false;
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f, () =>
        {
            for (var i = 0; i < fighters.Length; i++)
                if (fighters[i].GameObject.ActiveInHierarchy)
                    flown[i] = MathF.Max(flown[i], UnitStateMachine.FlatDistance(starts[i], fighters[i].Transform.Position));
            foreach (var c in session.World.FindObjectsOfType<Commander>())
            {
                if (c.IsPlayerUnit && c.Transform.Position.Z > SouthShore + 1f) landed = true;
                if (!c.IsPlayerUnit && c.commenderState == ECommenderStates.ECS_MoveToTarget) enemyMarched = true;
            }
        });

        Assert.True(ended, "the coast level did not end within 5 minutes of game time");
        Assert.True(GameManager.instance!.DidWin);
        Assert.True(enemyMarched, "no enemy squad set off");
        // Squads near home turn back to defend the base, so one may not reach the island before the aircraft
        // wins; it must at least set out over the strait.
        Assert.True(landed, "no squad of the player's set out over the strait");
        Assert.All(flown, d => Assert.True(d > 30f, $"an enemy fighter flew only {d:0.0} units from its start"));
    }

    [Fact]
    public void Left_alone_the_player_loses_the_coast_to_squads_that_come_over_the_causeways()
    {
        var session = run.Start(new GameOptions { Scene = CoastScene, Seed = 1 });
        var crossings = new List<float>();
        var besieged = false;
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 600f, () =>
        {
            foreach (var c in session.World.FindObjectsOfType<Commander>())
            {
                if (c.IsPlayerUnit) continue;
                var p = c.Transform.Position;
                if (OverWater(p)) crossings.Add(p.X);
                if (c.SiegeTarget is Headquaters { IsPlayerBuilding: true }) besieged = true;
            }
        });

        Assert.True(ended, "the coast level did not end within 10 minutes of game time");
        Assert.False(GameManager.instance!.DidWin);
        Assert.True(besieged, "no enemy squad reached the player headquarters");
        Assert.NotEmpty(crossings);
        Assert.All(crossings, x => Assert.True(OnACauseway(x), $"an enemy squad crossed the strait at x = {x:0.0}, off both causeways"));
    }
}
