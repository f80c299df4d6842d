/*
 * Fires missiles in a small physics world and reads the outcome from health, position and pool
 * counts. xUnit makes a new instance of the class for each test, so each gets its own WeaponsWorld
 * with full pools. Most tests place targets, call Launch, step the world at a fixed rate and then
 * check who lost health. A blast takes 10 health, so a target hit once goes from 100 to 90, and a
 * second hit would show as 80. The last two tests leave single missiles aside and exercise
 * AircraftAbilityMissile.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.weapons;

/// <summary>Straight and homing flight, the blast and its sides, the return to the right pool and the salvo ability.</summary>
public class MissileTests : IDisposable
{
    /// <summary>
    /// Items per pool. An idle count equal to this after a flight means the missile came back
    /// exactly once.
    /// </summary>
    const int Size = 6;
    readonly WeaponsWorld w = new(poolSize: Size);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Gives Init a shooter that stands well away from the action, at height 60 and 50 units behind
    /// the origin. Its collider sits on a child, as on the fixture's aircraft.
    /// </summary>
    GameObject Launcher()
    {
        var go = w.World.CreateObject("PlayerAircraft");
        go.Tag = "PlayerAircraft";
        go.Transform.Position = new Vector3(0, 60, -50);
        w.World.CreateObject("Collider", go.Transform).AddComponent(new SphereCollider { radius = 1f });
        return go;
    }

    /// <summary>
    /// Takes a missile from the pool and prepares it in a fixed order: tag, pose and target first,
    /// then activation, then Init with the launcher. The tag decides whose side the blast spares. T
    /// must match the component that the pool kind carries, or GetComponent yields null.
    /// </summary>
    T Launch<T>(EPoolItemType kind, Vector3 at, Vector3 forward, string tag = "PlayerMissile", GameObject? target = null) where T : MissileBase
    {
        var go = w.Pool!.GetItemFromPool(kind)!;
        go.Tag = tag;
        go.Transform.Position = at;
        go.Transform.Rotation = MathEx.LookRotation(forward);
        var missile = go.GetComponent<T>()!;
        if (missile is HomingMissile homing) homing.SetTarget(target, false, 0f);
        go.SetActive(true);
        missile.Init(Launcher());
        return missile;
    }

    /// <summary>
    /// Brackets the life span between 4.9 and 5.1 seconds. The enemy's box spans heights 30 to 32
    /// while the missile flies level at 40, so the lost health can only come from the blast, not
    /// from a direct hit.
    /// </summary>
    [Fact]
    public void A_straight_missile_that_hits_nothing_explodes_at_the_end_of_its_life_with_a_blast()
    {
        var missile = Launch<Missile>(EPoolItemType.Missile, new Vector3(0, 40, 0), Vector3.UnitZ);
        var under = w.Enemy(new Vector3(0, 30, 50), "in the blast");
        w.StepSeconds(4.9f);
        Assert.True(missile.Alive);
        Assert.Equal(100f, under.Health);
        w.StepSeconds(0.2f);
        Assert.False(missile.Alive);
        Assert.Equal(90f, under.Health);
        // The missile is not back in its pool at the moment it explodes; one more second covers
        // the delay.
        w.StepSeconds(1f);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.Missile));
    }

    /// <summary>
    /// The ground's top is at height 0 and the impact is near (0, 0, 10). The unit on the player's
    /// side stands 5 units away and keeps its health, while the enemy some 12 units away loses 10,
    /// so the tag spares it and not the distance. The third target, 60 units off, is out of reach.
    /// </summary>
    [Fact]
    public void A_straight_missile_explodes_on_the_ground_and_spares_the_players_side()
    {
        var near = w.Enemy(new Vector3(12, 0, 12), "enemy", tag: "EnemySquad");
        var own = w.Enemy(new Vector3(-5, 0, 10), "own", tag: "PlayerSquad");
        var far = w.Enemy(new Vector3(60, 0, 10), "far", tag: "EnemyUnit");
        var missile = Launch<Missile>(EPoolItemType.Missile, new Vector3(0, 10, 10), -Vector3.UnitY);
        w.StepSeconds(1.5f);
        Assert.False(missile.Alive);
        Assert.InRange(missile.Transform.Position.Y, -0.5f, 1f);
        Assert.Equal(90f, near.Health);
        Assert.Equal(100f, own.Health);
        Assert.Equal(100f, far.Health);
    }

    /// <summary>
    /// The bare sphere lies 2 units from the impact and carries an enemy tag but no
    /// HealthComponent. The world rethrows callback exceptions, so a blast that took health for
    /// granted would fail the test, and the real enemy beside it must still be hurt.
    /// </summary>
    [Fact]
    public void A_blast_passes_over_tagged_shapes_without_health()
    {
        var bare = w.World.CreateObject("enemy missile");
        bare.Tag = "EnemyMissile";
        bare.Transform.Position = new Vector3(0, 0, 12);
        bare.AddComponent(new SphereCollider { radius = 0.5f });
        var enemy = w.Enemy(new Vector3(3, 0, 10), tag: "EnemySquad");
        Launch<Missile>(EPoolItemType.Missile, new Vector3(0, 10, 10), -Vector3.UnitY);
        w.StepSeconds(1.5f);
        Assert.Equal(90f, enemy.Health);
    }

    /// <summary>
    /// The body and its three wings make four colliders that lead to one HealthComponent. The blast
    /// has to count health owners and not shapes: 90 is one hit, 60 would be four.
    /// </summary>
    [Fact]
    public void A_building_of_several_colliders_takes_one_blast_once()
    {
        var building = w.Enemy(new Vector3(0, 0, 10), "barracks", tag: "EnemyUnit");
        for (var i = 0; i < 3; i++)
        {
            var part = w.World.CreateObject("Wing", building.Transform);
            part.Tag = "EnemyUnit";
            part.Transform.LocalPosition = new Vector3(i - 1, 0, 1);
            part.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        }
        Launch<Missile>(EPoolItemType.Missile, new Vector3(0, 10, 10), -Vector3.UnitY);
        w.StepSeconds(1.5f);
        Assert.Equal(90f, building.Health);
    }

    /// <summary>
    /// The commander stands at z 40 with a shape of radius 30, which just reaches the impact at z
    /// 10. The soldier rides at z 70, 60 units from the blast, and holds the only health in this
    /// hierarchy. Health may therefore be looked up from the touched shape towards its parents, as
    /// the building needs, but not down into its children.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blast_touching_only_a_commanders_own_shape_spares_its_squad_far_away(bool trigger)
    {
        // The lookout is a wide trigger on the commander; its squad rides in a holder beneath it.
        var commander = w.World.CreateObject("Commander");
        commander.Tag = "EnemyLandCommander";
        commander.Transform.Position = new Vector3(0, 0, 40);
        commander.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        commander.AddComponent(new CapsuleCollider { isTrigger = trigger, radius = 30f, height = 4f });
        var holder = w.World.CreateObject("Units", commander.Transform);
        var unit = w.World.CreateObject("Soldier", holder.Transform);
        unit.Tag = "EnemySquad";
        unit.Transform.LocalPosition = new Vector3(0, 0, 30);
        unit.AddComponent(new SphereCollider { radius = 0.5f });
        var health = unit.Add(new HealthComponent { maxHealth = 100f });
        Launch<Missile>(EPoolItemType.Missile, new Vector3(0, 10, 10), -Vector3.UnitY);
        w.StepSeconds(1.5f);
        Assert.Equal(100f, health.Health);
    }

    /// <summary>
    /// The target lies due side-on at the same height, so any early turn would show in X. After 0.9
    /// seconds at 20 units per second the missile should be near z 18 with X still 0. By 1.4
    /// seconds steering is on and the speed has fallen to 10.
    /// </summary>
    [Fact]
    public void A_homing_missile_flies_its_first_second_straight_at_double_speed()
    {
        // The target is handed to the missile directly, so it needs no place in the manager's
        // list.
        var target = w.Enemy(new Vector3(40, 30, 0), "aside", register: false);
        var missile = Launch<HomingMissile>(EPoolItemType.HomingMissile, new Vector3(0, 30, 0), Vector3.UnitZ, target: target.GameObject);
        w.StepSeconds(0.9f);
        Assert.Equal(0f, missile.Transform.Position.X, 3);
        Assert.InRange(missile.Transform.Position.Z, 17.5f, 18.5f); // 20 units/s
        Assert.False(missile.bShouldRotate);
        w.StepSeconds(0.5f);
        Assert.True(missile.bShouldRotate);
        Assert.Equal(10f, missile.currentSpeed);
        Assert.True(missile.Transform.Position.X > 0.1f, "turning towards the target");
    }

    [Fact]
    public void A_homing_missile_hits_a_target_that_moves()
    {
        var target = w.Enemy(new Vector3(0, 0, 30), "runner", tag: "EnemySquad");
        var missile = Launch<HomingMissile>(EPoolItemType.HomingMissile, new Vector3(0, 15, 0), Vector3.UnitZ, target: target.GameObject);
        var launched = w.Now;
        // Runs for 10 simulated seconds at most and stops as soon as the missile is gone.
        for (var i = 0; i < 600 && missile.Alive; i++)
        {
            target.Transform.Position += new Vector3(6f * WeaponsWorld.Dt, 0, 0); // 6 units/s across
            w.Step();
        }
        Assert.False(missile.Alive);
        Assert.Equal(90f, target.Health);
        // Lost health alone would not prove a hit, since the blast at the end of the five-second
        // life could also cause it; the time limit rules that out.
        Assert.True(w.Now - launched < 4.9f, $"hit before its life span ran out, not after {w.Now - launched} s");
        Assert.InRange(WeaponMath.HorizontalDistance(missile.Transform.Position, target.Transform.Position), 0f, 5f); // on it, or on the ground at its feet
    }

    /// <summary>
    /// After 0.3 seconds at 20 units per second the missile is near z 6, and the bystander's box
    /// begins at z 11, close enough for a blast to matter. Its full health shows that losing the
    /// target ends the flight without damage.
    /// </summary>
    [Fact]
    public void An_enemy_homing_missile_whose_target_dies_explodes_without_a_blast()
    {
        var target = w.Enemy(new Vector3(0, 0, 40), "player unit", tag: "PlayerUnit", register: false);
        var bystander = w.Enemy(new Vector3(0, 15, 12), "bystander", tag: "PlayerSquad", register: false);
        var missile = Launch<HomingMissile>(EPoolItemType.AntiAircraft_HM, new Vector3(0, 15, 0), Vector3.UnitZ, "EnemyMissile", target.GameObject);
        w.StepSeconds(0.3f);
        target.DamageHealth(1000f);
        w.StepSeconds(0.05f);
        Assert.False(missile.Alive);
        Assert.Equal(100f, bystander.Health);
        w.StepSeconds(1f);
        // Both kinds carry the same component type, so both pools are counted: a return to the
        // wrong one would leave 5 here and 7 in the other.
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.AntiAircraft_HM));
        Assert.Equal(Size, w.Pool.IdleCount(EPoolItemType.HomingMissile));
    }

    /// <summary>
    /// Repeats each call by hand. Two blasts would leave the enemy at 80. The waiting second lets
    /// the return that follows an explosion come due as well, and the pool must still hold 6 and
    /// not 7 or 8.
    /// </summary>
    [Fact]
    public void A_second_explosion_changes_nothing_and_the_missile_returns_once()
    {
        var enemy = w.Enemy(new Vector3(0, 0, 10), tag: "EnemySquad");
        var missile = Launch<Missile>(EPoolItemType.Missile, new Vector3(0, 3, 10), Vector3.UnitZ);
        missile.Explode(true);
        missile.Explode(true);
        Assert.Equal(90f, enemy.Health);
        missile.ReinsertToPool();
        missile.ReinsertToPool();
        w.StepSeconds(1f);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.Missile));
    }

    /// <summary>
    /// Instantiates the template directly, so no pool owns the missile and it must be destroyed
    /// instead of returned. The root object named RandomTargetName must be gone with it, and the
    /// homing pool must not gain a seventh item.
    /// </summary>
    [Fact]
    public void A_missile_from_no_pool_is_destroyed_after_its_blast()
    {
        var go = w.MissileTemplate(true).Instantiate(w.World, new Vector3(0, 5, 0), Quaternion.Identity);
        go.Tag = "PlayerUnit";
        var missile = go.GetComponent<HomingMissile>()!;
        missile.SetTarget(w.Enemy(new Vector3(0, 0, 30), register: false).GameObject, true, 6f);
        missile.Init(Launcher());
        missile.Explode(true);
        w.StepSeconds(1f);
        Assert.False(go.Exists());
        Assert.DoesNotContain(w.World.AllRoots(), r => r.Name == HomingMissile.RandomTargetName);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.HomingMissile));
    }

    [Fact]
    public void The_ability_fires_one_missile_per_launch_point_every_interval_while_a_target_is_held()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        var points = w.World.CreateObject("MissilePoints", shooter.Transform);
        for (var i = 0; i < 3; i++) w.World.CreateObject("Point" + i, points.Transform).Transform.LocalPosition = new Vector3(i - 1, -0.5f, 0);
        // Nothing is targetable yet, so the step that follows must leave the pool untouched.
        var ability = shooter.Root.Add(new AircraftAbilityMissile { missileSpawnLocParent = points, missileType = EMissileType.EMT_Homing });
        w.Step();
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.HomingMissile));

        var target = w.Enemy(new Vector3(0, 0, 30));
        // Health this large keeps the target alive through the whole run. Health is set along with
        // maxHealth because the component was built with 100.
        target.maxHealth = 1e6f;
        target.Health = 1e6f;
        var launched = 0;
        var idle = Size;
        for (var i = 0; i < (int)(10.5f / WeaponsWorld.Dt); i++)
        {
            w.Step();
            var now = w.Pool.IdleCount(EPoolItemType.HomingMissile);
            // A fall in the idle count is counted as launches. A rise means missiles came home and
            // only moves the baseline, which lets a pool of 6 serve 9 launches.
            if (now < idle) launched += idle - now;
            idle = now;
        }
        // Three salvos from three launch points.
        Assert.Equal(9, launched); // at 0, 5 and 10 s
        Assert.All(w.World.FindObjectsOfType<HomingMissile>(true).Where(m => m.Alive), m => Assert.Equal("PlayerMissile", m.Tag));
        _ = ability;
    }

    /// <summary>
    /// The interval starts at 5 seconds, drops by 2.667 to 2.333, then by 1.333 to 1. The third
    /// level-up leaves it at 1, where GetLevelPercent reports a full 1, a fraction and not 100.
    /// </summary>
    [Fact]
    public void Ability_levels_shorten_the_salvo_interval_in_equal_steps()
    {
        var go = w.World.CreateObject("PlayerAircraft");
        var ability = go.Add(new AircraftAbilityMissile());
        var rates = new List<float> { ability.currentFireRate };
        for (var i = 0; i < 3; i++)
        {
            ability.LevelUpAbility();
            rates.Add(ability.currentFireRate);
        }
        Assert.Equal(new[] { 5f, 2.333f, 1f, 1f }, rates.Select(r => MathF.Round(r, 3)));
        Assert.Equal(1f, ability.GetLevelPercent());
    }
}
