using Engine;

namespace Game.Tests.bots;

/// <summary>
/// The two-road tower-defence level played from content: the bot clears every wave, a player who does
/// nothing loses, the waves really come down both roads, and the later waves' fighters take off with
/// their wave and must be shot down for it to end.
/// </summary>
public sealed class TwoRoadsLevelTests : IDisposable
{
    const string TwoRoadsScene = "Level06";
    // The gates stand at x = -34 and 46 in the north; the roads meet at the base near x = 6. North of
    // this line a marching unit is still plainly on one road or the other.
    const float RoadsApartZ = 20f;
    const float RoadsMidX = 6f;

    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    GameSession Play(bool bot, EAircraftType kind = EAircraftType.EAT_AirPlane, PlayerModel? model = null, int? level = null)
    {
        var options = new GameOptions { Seed = 1, Aircraft = kind, Autoplay = bot, Level = level };
        var session = run.Create(options);
        // Found by name: the level's place in the build list moves as levels are added before it.
        options.Scene = session.World.Scenes.Entries.Single(e => e.Name == TwoRoadsScene).Index;
        if (bot) session.World.Input.Source = new AutoPilot(session.World, model ?? PlayerModel.Bot, 1);
        Assert.True(session.Start(), session.World.Scenes.LastError);
        Assert.Equal(TwoRoadsScene, session.World.Scenes.ActiveScene!.Name);
        return session;
    }

    /// <summary>Counts the enemy's marching units seen on each road, north of where the roads close in.</summary>
    sealed class Roads(World world)
    {
        public int West, East;

        public void Watch()
        {
            foreach (var c in world.FindObjectsOfType<Commander>())
            {
                if (c.IsPlayerUnit || c.IsStationary) continue;
                foreach (var unit in c.availableUnits)
                {
                    if (unit == null || !unit.IsAlive) continue;
                    var p = unit.Transform.Position;
                    if (p.Z < RoadsApartZ) continue;
                    if (p.X < RoadsMidX) West++;
                    else East++;
                }
            }
        }
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void The_bot_clears_every_wave_down_both_roads(EAircraftType kind)
    {
        var session = Play(bot: true, kind);
        var fighters = session.World.FindObjectsOfType<NPCAircraftController>(includeInactive: true);
        Assert.Equal(3, fighters.Count);
        Assert.All(fighters, f => Assert.False(f.GameObject.ActiveInHierarchy, $"{f.GameObject.Name} was up before its wave"));
        var roads = new Roads(session.World);
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f, roads.Watch);

        Assert.True(ended, "the waves were not cleared within 5 minutes of game time");
        Assert.True(GameManager.instance!.DidWin);
        Assert.True(roads.West > 0 && roads.East > 0, $"enemy units seen on the west road {roads.West}, on the east road {roads.East}");
        // The last wave is cleared only once its fighters are down: each flew and fell.
        Assert.All(fighters, f => Assert.False(f.GetComponent<HealthComponent>()!.IsAlive, $"{f.GameObject.Name} still flies at the win"));
    }

    [Fact]
    public void Left_alone_the_player_loses_to_waves_from_both_gates()
    {
        var session = Play(bot: false);
        var roads = new Roads(session.World);
        var besieged = false;
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f, () =>
        {
            roads.Watch();
            foreach (var c in session.World.FindObjectsOfType<Commander>())
                if (!c.IsPlayerUnit && c.SiegeTarget is Headquaters { IsPlayerBuilding: true }) besieged = true;
        });

        Assert.True(ended, "the level did not end within 5 minutes of game time");
        Assert.False(GameManager.instance!.DidWin);
        Assert.True(besieged, "no enemy squad reached the player headquarters");
        Assert.True(roads.West > 0 && roads.East > 0, $"enemy units seen on the west road {roads.West}, on the east road {roads.East}");
    }

    // Played as the sixth level, as a run reaches it: its last wave is then too heavy for the aircraft alone.
    [Fact]
    public void Flying_well_without_buying_a_tower_loses_the_last_wave()
    {
        Play(bot: true, model: PlayerModel.NoBuy, level: 6);
        var ended = run.RunUntil(() => GameManager.instance is { IsGameOver: true }, 300f);

        Assert.True(ended, "the level did not end within 5 minutes of game time");
        Assert.False(GameManager.instance!.DidWin, "the aircraft alone held both roads");
    }
}
