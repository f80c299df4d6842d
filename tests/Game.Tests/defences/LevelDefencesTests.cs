/*
 * Lets the bot play scene 3 to its end and checks that the base's defences really take part.
 * Towers, a missile tower and anti-aircraft turrets must exist at the start; a callback then
 * samples the aircraft's health and the missiles in flight during the run, and the final
 * assertions judge those samples.
 */
using Engine;

namespace Game.Tests.defences;

/// <summary>The first level's enemy base defends itself, played headless by the bot from content.</summary>
public sealed class LevelDefencesTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose()
    {
        run.Dispose();
    }

    [Fact]
    public void A_flight_over_the_enemy_base_costs_the_aircraft_health_from_guns_and_missiles()
    {
        var session = run.StartWithBot(new GameOptions { Scene = 3, Aircraft = EAircraftType.EAT_AirPlane });
        var world = session.World;
        Assert.True(world.FindObjectsOfType<Tower>().Count >= 2, "towers on the enemy base");
        Assert.Contains(world.FindObjectsOfType<Tower>(), t => t.weaponType == ETowerWeaponType.TWT_Missile);
        Assert.NotEmpty(world.FindObjectsOfType<Turret_AntiAircraft>());

        var health = GameManager.instance!.PlayerAircraftHealthComp!;
        // The minimum over the run is kept, so a loss still counts if health is restored later.
        var lowest = health.Health;
        var salvos = 0;
        var launchedBefore = 0;
        Assert.True(run.RunUntil(() => GameManager.instance!.IsGameOver, 300f, () =>
        {
            lowest = MathF.Min(lowest, health.Health);
            var flying = CountFlying(world);
            // A rise in the count is one salvo, however many missiles it adds: samples of 0, 2, 2,
            // 1, 3 give two salvos.
            if (flying > launchedBefore) salvos++;
            launchedBefore = flying;
        }));
        Assert.True(lowest < health.MaxHealth, $"the aircraft kept all its health ({lowest})");
        Assert.True(salvos > 0, "no anti-aircraft or tower missile was seen in flight");
    }

    static int CountFlying(World world)
    {
        var n = 0;
        foreach (var m in world.FindObjectsOfType<HomingMissile>())
            if (m.Alive && m.Tag == ConstantContainer.EnemyMissileTag) n++;
        return n;
    }
}
