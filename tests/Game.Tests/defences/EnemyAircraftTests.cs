/*
 * Flies an enemy aircraft through patrol, spotting, firing, losing the player, damage and death,
 * one simulated frame at a time. The first class assembles the aircraft in code: Player comes
 * first, Enemy hands that player to the controller, and Patrol adds a route where one is needed.
 * Tests then move the player, raise EventManager events for landing and take-off, step the world
 * and read the controller's state. The second class runs the prefab from the content library
 * through a patrol and an attack. The aircraft keeps moving while frames run, so the player is
 * mostly placed relative to it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Game.Tests.weapons;

namespace Game.Tests.defences;

public sealed class EnemyAircraftTests : IDisposable
{
    const float Height = 9.5f;
    /// <summary>
    /// Must stay above the world field: initializers run in textual order, and the count has to be
    /// taken before the world and its objects subscribe.
    /// </summary>
    readonly int hubBaseline = EventManager.SubscriberCount();
    readonly WeaponsWorld w = new(poolSize: 20);
    Aircraft player = null!;

    public void Dispose()
    {
        // The world goes first so that its objects can unsubscribe. A handler left behind then
        // shows up as a higher count and fails the test that leaked it.
        w.Dispose();
        Assert.Equal(hubBaseline, EventManager.SubscriberCount());
    }

    (NPCAircraftController Npc, AircraftWeaponFireController Fire, HealthComponent Health) Enemy(Vector3 position, float yaw = 0f)
    {
        var world = w.World;
        var go = world.CreateObject("EnemyAircraft");
        go.Tag = ConstantContainer.EnemyAircraftTag;
        go.Transform.Position = position;
        go.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        world.CreateObject("Model", go.Transform);
        var weapons = world.CreateObject("Weapons", go.Transform);
        var gun = world.CreateObject("Gun", weapons.Transform);
        gun.Transform.LocalPosition = new Vector3(0, 0, 2);
        gun.AddComponent(new AircraftWeapon { settings = new WeaponSettings { fireRate = 0.5f }, muzzleLocation = gun });
        var smoke = world.CreateObject("Smoke", go.Transform);
        // Smoke and fire start switched off, so finding them active later proves that the
        // controller turned them on.
        smoke.SetActive(false);
        var fire = world.CreateObject("Fire", go.Transform);
        fire.SetActive(false);
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        go.AddComponent(new CapsuleCollider { radius = 1f, height = 4f, direction = CapsuleDirection.Z });
        var health = go.Add(new HealthComponent { maxHealth = 100f });
        var fc = go.Add(new AircraftWeaponFireController { weaponsParent = weapons, initDelay = 0f, minFireDistance = 4f, maxFireDistance = 30f, minSightAngle = 12f });
        // Reads the player field at this moment, so call Player before Enemy; otherwise the
        // controller is given no player.
        var npc = go.Add(new NPCAircraftController { smokeParticle = smoke, fireParticle = fire, playerAircraft = player?.Transform });
        return (npc, fc, health);
    }

    void Player(Vector3 position)
    {
        player = w.PlayerAircraft(position);
        player.GameObject.Add(new HealthComponent { maxHealth = 100f });
    }

    AIAircraftPatrolController Patrol(NPCAircraftController npc, params Vector3[] points)
    {
        var root = w.World.CreateObject("Patrol");
        root.Transform.Position = new Vector3(0, Height, 0);
        // Points become children in the order given, which is the order of the route. Their
        // positions are set in world space after parenting, so the root's own height does not
        // shift them.
        foreach (var p in points) w.World.CreateObject("Point", root.Transform).Transform.Position = p;
        return root.Add(new AIAircraftPatrolController { aircraftToManage = npc });
    }

    [Fact]
    public void A_patrol_cycles_its_points_and_never_flies_to_its_own_position_even_when_points_stand_at_other_heights()
    {
        // Parks the player 300 units behind, out of reach, so that nothing interrupts the patrol.
        Player(new Vector3(0, Height, -300));
        var (npc, _, _) = Enemy(new Vector3(0, Height, -20));
        // The second and third points lie at heights 2 and 20 while the aircraft flies at 9.5. Its
        // height must not change, so arrival cannot depend on the vertical distance.
        var patrol = Patrol(npc, new Vector3(0, Height, 25), new Vector3(25, 2f, 25), new Vector3(25, 20f, -5));
        var visits = new List<int>();
        for (var i = 0; i < 60 * 40 && visits.Count < 7; i++)
        {
            w.Step();
            // Notes the index only when it changes, so the list shows the order of the points and
            // not the frames spent on each. Seven entries cover two full rounds and the start of a
            // third.
            if (visits.Count == 0 || visits[^1] != patrol.patrolPointIndex) visits.Add(patrol.patrolPointIndex);
        }
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3, 1 }, visits);
        Assert.Equal(Height, npc.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_patrol_object_without_points_leaves_the_aircraft_flying_on()
    {
        Player(new Vector3(0, Height, -300));
        var (npc, _, _) = Enemy(Vector3.Zero);
        var patrol = Patrol(npc);
        w.StepSeconds(1f);
        Assert.Equal(0, patrol.patrolPointIndex);
        // At the cruising speed of 10 the aircraft covers about 10 units along Z in this second; 8
        // leaves room for the first frames.
        Assert.True(npc.Transform.Position.Z > 8f);
    }

    [Fact]
    public void The_speed_halves_once_when_spotting_and_comes_back_after_an_escape_a_landing_or_a_crash_reset()
    {
        Player(new Vector3(0, Height, 20));
        var (npc, _, _) = Enemy(new Vector3(0, Height, 0));
        w.Step(2);
        Assert.Equal((ENPCAircraftState.ENAS_Aggroed, 5f), (npc.NPCState, npc.movementSpeed));
        // Half a second more in sight must leave the speed at 5. Halving it again on a later frame
        // would give 2.5 or less.
        w.StepSeconds(0.5f);
        Assert.Equal(5f, npc.movementSpeed);

        player.Transform.Position = new Vector3(0, Height, 300);
        w.Step(2);
        Assert.Equal((ENPCAircraftState.ENAS_LostAggro, 10f), (npc.NPCState, npc.movementSpeed));

        // The first pair begins with the landing motion, the second goes straight to the landed
        // state. Both end with the take-off event, without which the next round could not spot the
        // player again.
        var steps = new (Action Land, Action TakeOff)[]
        {
            (EventManager.AircraftStartedLandingEvent, EventManager.AircraftTakeOffEndEvent),
            (EventManager.AircraftLandedEvent, EventManager.AircraftTakeOffEndEvent),
        };
        foreach (var (land, takeOff) in steps)
        {
            // The aircraft has flown on since the last round, so the player is put 15 units from
            // where it is now.
            player.Transform.Position = npc.Transform.Position + new Vector3(0, 0, 15);
            w.Step(2);
            Assert.Equal(5f, npc.movementSpeed);
            land();
            w.Step(2);
            Assert.Equal((ENPCAircraftState.ENAS_Patrolling, 10f, false), (npc.NPCState, npc.movementSpeed, npc.bIsPlayerSpotted));
            takeOff();
        }
    }

    [Theory]
    [InlineData(false)] // the landing motion, then the upgrade phase
    [InlineData(true)]  // a crash reset or a landed start: only the upgrade phase
    public void A_landed_player_within_reach_is_ignored_until_its_next_take_off_is_complete(bool upgradeOnly)
    {
        Player(new Vector3(0, Height, 15));
        var (npc, fire, _) = Enemy(new Vector3(0, Height, 0));
        w.Step(2);
        // Skipped in the second case, so the landed event has to be enough by itself to make the
        // enemy ignore the player.
        if (!upgradeOnly) EventManager.AircraftStartedLandingEvent();
        EventManager.AircraftLandedEvent();
        player.Transform.Position = npc.Transform.Position + npc.Transform.Forward * 12f;
        w.StepSeconds(1f);
        Assert.Equal(ENPCAircraftState.ENAS_Patrolling, npc.NPCState);
        Assert.Null(fire.CurrentTarget);

        EventManager.AircraftTakeOffEndEvent();
        // Placed ahead again because the patrolling aircraft, at 10 units a second, has flown most
        // of the earlier 12 units in the meantime.
        player.Transform.Position = npc.Transform.Position + npc.Transform.Forward * 12f;
        w.Step(2);
        Assert.Equal(ENPCAircraftState.ENAS_Aggroed, npc.NPCState);
    }

    [Fact]
    public void It_fires_at_the_player_in_its_sight_and_turns_away_when_closer_than_its_minimum()
    {
        // 14 units straight ahead lies between the fire distances of 4 and 30 and inside the sight
        // angle set in Enemy.
        Player(new Vector3(0, Height, 14));
        var (npc, fire, _) = Enemy(new Vector3(0, Height, 0));
        EventManager.AircraftTakeOffStartEvent(); // arms the fire control as a take-off does
        w.Step(3);
        Assert.Same(player.GetComponent<HealthComponent>() ?? fire.CurrentTarget, fire.CurrentTarget);
        Assert.NotNull(fire.CurrentTarget);
        Assert.False(fire.CanCheckForEnemy);
        // A ReadyTime above zero serves as the sign of a shot, so the test needs no bullet to look
        // for.
        Assert.True(fire.EquipedWeapons[0] is AircraftWeapon { ReadyTime: > 0f }, "the gun fired");

        // About 3.2 units away (the square root of 10), under the minimum of 4, and a little to
        // one side. For an aircraft facing Z the dot product starts near 0.95 and has to fall as
        // it turns away.
        var towards = new Vector3(1, 0, 3);
        player.Transform.Position = npc.Transform.Position + towards;
        var before = Vector3.Dot(npc.Transform.Forward, towards.Normalized());
        w.Step(3);
        Assert.True(Vector3.Dot(npc.Transform.Forward, towards.Normalized()) < before, $"forward {npc.Transform.Forward}");
    }

    [Fact]
    public void Losing_the_player_it_flies_to_one_last_seen_marker_and_patrols_again_once_there()
    {
        Player(new Vector3(0, Height, 15));
        var (npc, _, _) = Enemy(new Vector3(0, Height, 0));
        w.Step(2);
        // Far enough ahead to be lost, but close enough to fly to: even the full 32 units take
        // about 3.2 seconds at speed 10, well inside the 10 allowed below.
        player.Transform.Position = npc.Transform.Position + npc.Transform.Forward * 32f;
        w.Step(2);
        // Sent far off so that the aircraft does not spot the player again on its way to the
        // marker.
        player.Transform.Position = new Vector3(0, Height, -300);
        var marker = npc.LastPlayerSeenLocation!;
        Assert.Same(marker.Transform, npc.Target);
        Assert.True(RunUntil(() => npc.NPCState == ENPCAircraftState.ENAS_Patrolling, 10f));
        Assert.False(marker.ActiveSelf);

        // Spots and loses the player a second time: the marker object must be used again, not
        // replaced by a new one.
        player.Transform.Position = npc.Transform.Position + new Vector3(0, 0, 10);
        w.Step(2);
        player.Transform.Position = new Vector3(0, Height, -300);
        w.Step(2);
        Assert.Same(marker, npc.LastPlayerSeenLocation);
    }

    bool RunUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so one that already holds costs no frame.
        // After a timeout the final check decides the result.
        for (var t = 0f; t < seconds && !done(); t += WeaponsWorld.Dt) w.Step();
        return done();
    }

    /// <summary>
    /// With 100 health the cases leave 70, 60 and 30. The last two sit exactly on the limits, so
    /// both limits are inclusive.
    /// </summary>
    [Theory]
    [InlineData(30f, false, false)]
    [InlineData(40f, true, false)]
    [InlineData(70f, true, true)]
    public void Smoke_shows_at_sixty_percent_health_and_fire_at_thirty(float damage, bool smoke, bool fire)
    {
        Player(new Vector3(0, Height, -300));
        var (npc, _, health) = Enemy(Vector3.Zero);
        w.Step(1);
        health.DamageHealth(damage);
        // No frame runs after the damage, so the effects have to be switched while the hit is
        // being handled.
        Assert.Equal((smoke, fire), (npc.smokeParticle!.ActiveSelf, npc.fireParticle!.ActiveSelf));
    }

    [Fact]
    public void At_its_death_it_stops_hides_its_model_and_its_guns_fall_silent()
    {
        Player(new Vector3(0, Height, 14));
        var (npc, fire, health) = Enemy(new Vector3(0, Height, 0));
        w.Step(2);
        health.DamageHealth(1000f);
        // Taken right after the fatal hit. A second of flight at even half speed would move the
        // aircraft 5 units, so an equal position shows that it stopped at once.
        var at = npc.Transform.Position;
        w.StepSeconds(1f);
        Assert.Equal(at, npc.Transform.Position);
        Assert.False(npc.AircraftModelParent!.GameObject.ActiveSelf);
        Assert.False(npc.AircraftCollider!.Enabled);
        Assert.False(fire.Enabled);
        Assert.DoesNotContain(health, w.Gm.EnemyList);
    }
}

/// <summary>The enemy aircraft as authored in content, with a patrol laid in a small scene of its own.</summary>
public sealed class EnemyAircraftContentTests : IDisposable
{
    readonly WeaponsWorld w = new(poolSize: 10);

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_authored_enemy_aircraft_patrols_then_hunts_and_shoots_the_player()
    {
        var library = new ContentLibrary(ContentLibrary.Locate());
        // Set before the prefab is instantiated, so anything its components load from the world's
        // content can be found.
        w.World.Content = library;
        var player = w.PlayerAircraft(new Vector3(0, 9.5f, -300));
        player.GameObject.Add(new HealthComponent { maxHealth = 100f });
        var enemy = library.GetPrefab("prefabs/defences/EnemyAircraft").Instantiate(w.World, new Vector3(0, 9.5f, 0), Quaternion.Identity);
        var npc = enemy.GetComponent<NPCAircraftController>()!;
        var patrol = w.World.CreateObject("Patrol");
        foreach (var p in new[] { new Vector3(0, 9.5f, 30), new Vector3(30, 9.5f, 30), new Vector3(30, 9.5f, 0) })
            w.World.CreateObject("Point", patrol.Transform).Transform.Position = p;
        // The prefab knows no route; the link is made here, from the patrol to the aircraft.
        // Arrival within 2 units counts.
        var route = patrol.Add(new AIAircraftPatrolController { aircraftToManage = npc, minDistToPatrolPoint = 2f });
        var furthest = 0;
        var backToFirst = false;
        // The route to the third point is three legs of 30 units, so 14 seconds call for an
        // average of a little over 6 units a second.
        for (var t = 0f; t < 14f; t += WeaponsWorld.Dt)
        {
            w.Step();
            furthest = Math.Max(furthest, route.patrolPointIndex);
            // Index 1 is also where the route begins, so it counts only once 3 has been reached.
            // The flag then stays set, even if the aircraft moves on to point 2 before time runs
            // out.
            backToFirst |= furthest == 3 && route.patrolPointIndex == 1;
        }
        Assert.True(backToFirst, $"furthest point {furthest}, at {enemy.Transform.Position}");
        Assert.Contains(enemy.GetComponent<HealthComponent>()!, w.Gm.EnemyList);

        // Arms the guns, as a real take-off would, before the player appears in front of them.
        EventManager.AircraftTakeOffStartEvent();
        player.Transform.Position = enemy.Transform.Position + enemy.Transform.Forward * 15f;
        // Counted before the fight, so a lower idle count afterwards means that a bullet was taken
        // from the pool and is still out.
        var bullets = w.Pool!.IdleCount(EPoolItemType.EnemyAircraftBullet);
        w.StepSeconds(0.5f);
        Assert.Equal(ENPCAircraftState.ENAS_Aggroed, npc.NPCState);
        Assert.True(w.Pool.IdleCount(EPoolItemType.EnemyAircraftBullet) < bullets, "no enemy bullet left the pool");
    }
}
