using Engine;

namespace Game.Tests.bots;

/// <summary>
/// The fortress level played from content: the bot breaks in and wins, a player who does nothing loses,
/// and the squads of both sides pass the walls only through the gates.
/// </summary>
public sealed class FortressLevelTests : IDisposable
{
    const string FortressScene = "Level05";
    // The outer wall runs along z = 40 across the whole field; its gatehouses open 24 wide at x = -24 and 24.
    const float OuterWallZ = 40f;
    static readonly float[] OuterGates = [-24f, 24f];
    // The keep's south wall along z = 72, its one gate at x = 0; its flanks stand at x = -40 and 40.
    const float KeepWallZ = 72f;
    const float KeepFlankX = 40f;
    // Half a gatehouse's opening: a whole formation passes inside it.
    const float GateHalfWidth = 12f;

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
    /// Watches the units of one side's marching squads between frames (a commander may jump onto the foe
    /// it fights; its units walk) and records where they walked over a wall line, the outer wall and the
    /// keep's south face, by x.
    /// </summary>
    sealed class Crossings(World world, bool playerSide)
    {
        readonly Dictionary<LandUnit, System.Numerics.Vector3> last = new();
        public readonly List<float> Outer = new();
        public readonly List<float> Keep = new();

        public void Watch()
        {
            foreach (var c in world.FindObjectsOfType<Commander>())
            {
                if (c.IsPlayerUnit != playerSide || c.IsStationary) continue;
                foreach (var unit in c.availableUnits)
                {
                    if (unit == null || !unit.IsAlive) continue;
                    var p = unit.Transform.Position;
                    // A walked step only: a fallen unit is parked and set down again at its barracks.
                    if (last.TryGetValue(unit, out var before) && UnitStateMachine.FlatDistance(before, p) < 1f)
                    {
                        if ((before.Z - OuterWallZ) * (p.Z - OuterWallZ) < 0f) Outer.Add(p.X);
                        if ((before.Z - KeepWallZ) * (p.Z - KeepWallZ) < 0f && Math.Abs(p.X) < KeepFlankX) Keep.Add(p.X);
                    }
                    last[unit] = p;
                }
            }
        }
    }

    static void AllThroughGates(List<float> crossings, float[] gates, string wall) =>
        Assert.All(crossings, x => Assert.True(gates.Any(g => Math.Abs(x - g) < GateHalfWidth), $"a squad crossed the {wall} at x = {x:0.0}"));

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_bot_wins_the_fortress_while_its_squads_break_through_the_outer_wall_and_both_sides_pass_the_walls_only_at_the_gates(EAircraftType kind)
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
        // The player's squads break through the first layer: past the guard of an outer gate, into the bailey.
        Assert.True(ours.Outer.Count > 0, "no soldier of the player's got through an outer gate");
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
