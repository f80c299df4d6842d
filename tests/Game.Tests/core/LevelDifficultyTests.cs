/*
 * Plays a shipped scene at two level numbers one round apart and checks that its numbers follow
 * the difficulty curve. `Read` runs a session through `GameRun` and returns named readings, each
 * pairing a measured value with a function that gives its scale for any `Difficulty`. The theory
 * divides the first value by its own scale and multiplies by the later one to predict the second,
 * so no base numbers are written here. Readings keep plain floats because starting the second
 * session closes the first.
 */
using Engine;
using Engine.Content;

namespace Game.Tests.core;

/// <summary>
/// The shipped levels played at a level number and at the same site one round later: every kind of enemy
/// thing takes the curve's numbers (headquarters, barracks and their units, towers, turrets, the enemy
/// fighter, the placed squad), and nothing of the player's changes.
/// </summary>
public sealed class LevelDifficultyTests : IDisposable
{
    readonly GameRun run = new();
    /// <summary>
    /// Static, so the curve is loaded once for the class, while each test case has its own `run`.
    /// </summary>
    static readonly DifficultyCurve curve = new ContentLibrary(ContentLibrary.Locate()).GetAsset<DifficultyCurve>("assets/levelflow/DifficultyCurve");

    public void Dispose() => run.Dispose();

    /// <summary>One enemy number read from a running level and what the curve says it scales by.</summary>
    sealed record Reading(float Value, Func<Difficulty, float> Scale);

    Dictionary<string, Reading> Read(int scene, int level)
    {
        run.StartReturning(new GameOptions { Scene = scene, Level = level });
        // Gives the barracks time to make a unit; if none exists by then, the assertion on `unit`
        // fails.
        run.Run(12f);
        var world = run.World;
        // The difficulty is static state, so this confirms it belongs to the session just started.
        Assert.Equal(level, LevelDifficulty.Current.Level);
        var r = new Dictionary<string, Reading>();

        // Readings are keyed by kind, so if a scene has several of one kind the last one found is
        // kept.
        foreach (var hq in world.FindObjectsOfType<Headquaters>())
            r[hq.IsPlayerBuilding ? "player headquarters health" : "headquarters health"] =
                new(hq.Health!.MaxHealth, hq.IsPlayerBuilding ? _ => 1f : d => d.HeadquartersHealth);

        var barracks = world.FindObjectsOfType<UnitSpawner>().First(s => !s.IsPlayerBuilding && s.BuildingTypeName == "Barracks");
        r["barracks health"] = new(barracks.Health!.MaxHealth, d => d.BuildingHealth);
        // An interval shrinks as production grows: twice the rate means half the wait.
        r["barracks interval"] = new(barracks.currentSpawnRate, d => 1f / d.ProductionRate);
        // The unit is tied to this barracks by its gathering area, because the formula below uses
        // this spawner's own `unitLevel`.
        var unit = world.FindObjectsOfType<LandUnit>().FirstOrDefault(u => u.Tag == ConstantContainer.EnemySquadTag
            && u.GatheringAreaController != null && barracks.GatheringAreas.Contains(u.GatheringAreaController));
        Assert.True(unit != null, "the enemy barracks made no unit");
        var m = unit.UnitAttributes!.unitLevelMulti;
        var l = barracks.unitLevel;
        // The curve's unit levels add to the spawner's own before the per-level gain applies: with
        // m = 0.1, l = 1 and a `UnitLevel` of 2, the factor is 1 + 0.1 × 3 = 1.3.
        r["barracks unit health"] = new(unit.UnitHealthComponent!.MaxHealth, d => d.EnemyHealth * (1f + m * (l + d.UnitLevel)));
        r["barracks unit damage"] = new(unit.UnitAttributes.damage, d => d.EnemyDamage * (1f + m * (l + d.UnitLevel)));

        // `First` throws when nothing matches, so a scene tested here must contain each of these
        // enemy things.
        var gunTower = world.FindObjectsOfType<Tower>().First(t => !t.IsPlayerBuilding && t.weaponType == ETowerWeaponType.TWT_Machine_Gun);
        r["gun tower health"] = new(gunTower.Health!.MaxHealth, d => d.TowerHealth);
        r["gun tower damage"] = new(gunTower.AttackController!.currentDamage, d => d.TowerDamage);
        var missileTower = world.FindObjectsOfType<Tower>().First(t => !t.IsPlayerBuilding && t.weaponType == ETowerWeaponType.TWT_Missile);
        r["missile tower damage"] = new(missileTower.AttackController!.damageScale, d => d.TowerDamage);
        var gunTurret = world.FindObjectsOfType<Turret_MachineGun>().First();
        r["gun turret health"] = new(gunTurret.GetComponent<HealthComponent>()!.MaxHealth, d => d.TowerHealth);
        r["gun turret damage"] = new(gunTurret.DamageScale, d => d.TowerDamage);
        r["anti-aircraft turret damage"] = new(world.FindObjectsOfType<Turret_AntiAircraft>().First().DamageScale, d => d.TowerDamage);

        foreach (var fighter in world.FindObjectsOfType<NPCAircraftController>())
            r["fighter health"] = new(fighter.GetComponent<HealthComponent>()!.MaxHealth, d => d.EnemyHealth);
        foreach (var squad in world.FindObjectsOfType<CommanderUnitSpawner>())
            if (squad.SpawnedUnits.Count > 0 && squad.SpawnedUnits[0].Tag == ConstantContainer.EnemySquadTag)
            {
                var a = squad.SpawnedUnits[0].UnitAttributes!;
                // No spawner level enters here, only the curve's.
                r["placed squad unit health"] = new(a.health, d => d.EnemyHealth * (1f + a.unitLevelMulti * d.UnitLevel));
            }
        // A constant scale of 1 demands the same value at both levels.
        if (GameManager.instance!.PlayerAircraftHealthComp is { } aircraft) r["player aircraft health"] = new(aircraft.MaxHealth, _ => 1f);
        return r;
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void A_round_later_every_enemy_thing_takes_the_curves_numbers(int scene, int level)
    {
        var first = Read(scene, level);
        var later = Read(scene, level + curve.levelsPerRound);
        Difficulty a = curve.For(level), b = curve.For(level + curve.levelsPerRound);
        // Some readings are taken only if the object exists, so equal keys show that none was
        // missing from one run.
        Assert.Equal(first.Keys.Order(), later.Keys.Order());
        if (scene == 4) Assert.Contains("fighter health", first.Keys);
        foreach (var (name, reading) in first)
        {
            // For example, 150 read at scale 1.5 means a base of 100, so a later scale of 2
            // expects 200.
            var expected = reading.Value / reading.Scale(a) * reading.Scale(b);
            // The tolerance is 0.1% of the expected value, but never below 0.001, so small scales
            // are not held to float noise.
            Assert.True(MathF.Abs(later[name].Value - expected) <= 1e-3f * MathF.Max(1f, expected),
                $"{name}: {later[name].Value} at level {level + curve.levelsPerRound}, expected {expected} ({reading.Value} at level {level})");
        }
        // The loop would also pass on a curve that never rises; this requires a real increase.
        Assert.True(later["headquarters health"].Value > first["headquarters health"].Value);
    }
}
