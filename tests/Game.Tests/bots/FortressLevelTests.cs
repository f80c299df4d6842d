using Engine;

namespace Game.Tests.bots;

/// <summary>
/// The fortress level played from content: the bot breaks in and wins, a player who does nothing loses,
/// and the squads of both sides pass the walls only through the gates.
/// </summary>
public sealed class FortressLevelTests : IDisposable
{
    const string FortressScene = "Level05";
    // The outer wall runs along z = 40 across the whole field; its gatehouses open 8.8 wide at x = -24 and 24.
    const float OuterWallZ = 40f;
    static readonly float[] OuterGates = [-24f, 24f];
    // The keep's south wall along z = 72, its one gate at x = 0; its flanks stand at x = -40 and 40.
    const float KeepWallZ = 72f;
    const float KeepFlankX = 40f;
    // Half the opening, and the slack of a commander that steers round the gatehouse towers' corners.
    const float GateHalfWidth = 4.4f + 1f;

    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    GameSession Play(bool bot, EAircraftType kind = EAircraftType.EAT_AirPlane)
    {
        var options = new GameOptions { Seed = 1, Aircraft = kind, Autoplay = bot };
        var session = run.Create(options);
        // Found by name: the level's place in the build list moves as levels are added before it.
        options.Scene = session.World.Scenes.Entries.Single(e => e.Name == FortressScene).Index;
        if (bot) session.World.Input.Source = new AutoPilot(session.World);
        Assert.True(session.Start(), session.World.Scenes.LastError);
        Assert.Equal(FortressScene, session.World.Scenes.ActiveScene!.Name);
        return session;
    }

    /// <summary>
    /// Watches every marching commander of one side between frames and records where it crossed a wall
    /// line it walked over: the outer wall and the keep's south face, by x.
    /// </summary>
    sealed class Crossings(World world, bool playerSide)
    {
        readonly Dictionary<Commander, System.Numerics.Vector3> last = new();
        public readonly List<float> Outer = new();
        public readonly List<float> Keep = new();

        public void Watch()
        {
            foreach (var c in world.FindObjectsOfType<Commander>())
            {
                if (c.IsPlayerUnit != playerSide || c.bIsStationary) continue;
                var p = c.Transform.Position;
                // A walked step only: a fallen commander is parked and a new one set down at its area.
                if (last.TryGetValue(c, out var before) && UnitStateMachine.FlatDistance(before, p) < 1f)
                {
                    if ((before.Z - OuterWallZ) * (p.Z - OuterWallZ) < 0f) Outer.Add(p.X);
                    if ((before.Z - KeepWallZ) * (p.Z - KeepWallZ) < 0f && Math.Abs(p.X) < KeepFlankX) Keep.Add(p.X);
                }
                last[c] = p;
            }
        }
    }

    static void AllThroughGates(List<float> crossings, float[] gates, string wall) =>
        Assert.All(crossings, x => Assert.True(gates.Any(g => Math.Abs(x - g) < GateHalfWidth), $"a squad crossed the {wall} at x = {x:0.0}"));

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_bot_wins_the_fortress_while_squads_of_both_sides_pass_the_walls_only_at_the_gates(EAircraftType kind)
    {
        var session = Play(bot: true, kind);
        var ours = new Crossings(session.World, playerSide: true);
        var theirs = new Crossings(session.World, playerSide: false);
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f, () =>
        {
            ours.Watch();
            theirs.Watch();
        });

        Assert.True(ended, "the fortress did not fall within 5 minutes of game time");
        Assert.True(GameManager.instance!.DidWin);
        Assert.NotEmpty(theirs.Outer);
        foreach (var side in new[] { ours, theirs })
        {
            AllThroughGates(side.Outer, OuterGates, "outer wall");
            AllThroughGates(side.Keep, [0f], "keep wall");
        }
    }

    [Fact]
    public void Left_alone_the_player_loses_to_squads_that_leave_the_fortress_through_its_gates()
    {
        var session = Play(bot: false);
        var theirs = new Crossings(session.World, playerSide: false);
        var besieged = false;
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 600f, () =>
        {
            theirs.Watch();
            foreach (var c in session.World.FindObjectsOfType<Commander>())
                if (!c.IsPlayerUnit && c.SiegeTarget is Headquaters { IsPlayerBuilding: true }) besieged = true;
        });

        Assert.True(ended, "the fortress level did not end within 10 minutes of game time");
        Assert.False(GameManager.instance!.DidWin);
        Assert.True(besieged, "no enemy squad reached the player headquarters");
        Assert.NotEmpty(theirs.Outer);
        AllThroughGates(theirs.Outer, OuterGates, "outer wall");
    }
}
