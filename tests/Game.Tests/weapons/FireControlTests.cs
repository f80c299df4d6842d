/*
 * Checks which enemy an aircraft aims at, when it lets go of one and how often its guns fire. Most
 * tests place an aircraft at the origin facing +z, put enemies at a distance and angle with At,
 * step the world and read CurrentTarget. Shots are not observed directly: a fall in the pool's
 * idle count stands for a bullet fired. The landing, take-off and death tests raise the static
 * EventManager events, which the fire control must obey from then on.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.weapons;

/// <summary>Target choice, the keep test, the guns' cadence and the phases that stop the fire.</summary>
public class FireControlTests : IDisposable
{
    readonly WeaponsWorld w = new(poolSize: 40);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Turns a distance and an angle into a ground position, with positive angles towards +x.
    /// At(30, 10) gives about (5.2, 0, 29.5).
    /// </summary>
    static Vector3 At(float distance, float degreesOffNose) =>
        new(distance * MathF.Sin(degreesOffNose * MathF.PI / 180f), 0f, distance * MathF.Cos(degreesOffNose * MathF.PI / 180f));

    /// <summary>
    /// The range is measured over the ground. The aircraft flies at 9.5, so a straight line to the
    /// enemy at 10 would be about 13.8 and put it in range, yet that row expects no target.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, false)]     // the nearest bound is exclusive for the search
    [InlineData(10.05f, 0f, true)]
    [InlineData(49.95f, 0f, true)]
    [InlineData(50f, 0f, false)]     // so is the farthest
    [InlineData(30f, 9.9f, true)]
    [InlineData(30f, 10.01f, false)] // the cone's edge is outside it
    [InlineData(30f, -9.9f, true)]
    [InlineData(30f, 170f, false)]
    public void Search_takes_a_candidate_only_inside_the_cone_and_range(float distance, float degrees, bool taken)
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        var enemy = w.Enemy(At(distance, degrees));
        w.Step();
        Assert.Equal(taken ? enemy : null, shooter.Fire.CurrentTarget);
    }

    [Fact]
    public void Equal_angles_go_to_the_nearer_candidate_whatever_the_set_order()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        // The farther enemy is added first, so taking the first of two equal angles would choose
        // wrongly.
        w.Enemy(At(40f, 4f), "far");
        var near = w.Enemy(At(20f, 4f), "near");
        w.Step();
        Assert.Equal("near", shooter.Fire.CurrentTarget?.GameObject.Name);
        Assert.Same(near, shooter.Fire.CurrentTarget);
    }

    [Fact]
    public void The_candidate_closest_to_the_nose_wins_and_takes_over_at_once()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        w.Enemy(At(20f, 6f), "wide");
        w.Step();
        Assert.Equal("wide", shooter.Fire.CurrentTarget?.GameObject.Name);

        // The angle outranks the distance: 1 degree at 45 units beats 6 degrees at 20, even though
        // the held target is still valid.
        w.Enemy(At(45f, 1f), "ahead");
        w.Step();
        Assert.Equal("ahead", shooter.Fire.CurrentTarget?.GameObject.Name);
    }

    [Fact]
    public void A_candidate_off_screen_is_never_taken_by_the_player()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        var enemy = w.Enemy(At(30f, 0f));
        // The enemy is dead ahead and in range, so only the camera's view can rule it out.
        w.Camera.Transform.Rotation = MathEx.Euler(-70, 180, 0); // looking at the sky behind
        w.StepSeconds(1f);
        Assert.Null(shooter.Fire.CurrentTarget);
        Assert.Equal(100f, enemy.Health);
    }

    /// <summary>
    /// The bounds 10, 50 and 10 degrees are those of the search, but here they are included, so a
    /// held target exactly on the edge is not dropped.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, true)]      // the keep test includes its bounds
    [InlineData(50f, 0f, true)]
    [InlineData(30f, 10f, true)]
    [InlineData(9.9f, 0f, false)]
    [InlineData(50.1f, 0f, false)]
    [InlineData(30f, 10.2f, false)]
    public void A_held_target_is_kept_within_inclusive_bounds_and_dropped_beyond_without_a_shot(float distance, float degrees, bool kept)
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        shooter.Fire.CanCheckForEnemy = false; // only the keep test decides
        var enemy = w.Enemy(At(distance, degrees));
        shooter.Fire.CurrentTarget = enemy;
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        w.Step();
        Assert.Equal(kept ? enemy : null, shooter.Fire.CurrentTarget);
        // The step that keeps the target also fires one bullet at it. A dropped target must cost
        // none, so the keep test has to run before the guns.
        Assert.Equal(kept ? idle - 1 : idle, w.Pool.IdleCount(EPoolItemType.ABullet));
    }

    [Fact]
    public void A_target_that_dies_is_replaced_by_the_next_candidate()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        // The first enemy is dead ahead and the second 5 degrees off, so the second gets its turn
        // only through the first one's death.
        var first = w.Enemy(At(20f, 0f), "first");
        var second = w.Enemy(At(30f, 5f), "second");
        w.Step();
        Assert.Same(first, shooter.Fire.CurrentTarget);

        first.DamageHealth(1000f);
        w.Step();
        Assert.Same(second, shooter.Fire.CurrentTarget);
    }

    [Fact]
    public void A_target_that_leaves_the_cone_is_replaced_by_one_inside_it()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        var ahead = w.Enemy(At(25f, 0f), "ahead");
        var right = w.Enemy(At(25f, 30f), "right");
        w.Step();
        Assert.Same(ahead, shooter.Fire.CurrentTarget);

        // Turned by 30 degrees, the nose points at the right-hand enemy and the other is 30
        // degrees off. At 90 degrees they are 60 and 90 degrees off, both outside the cone.
        shooter.Transform.Rotation = MathEx.Euler(0, 30, 0);
        w.Step();
        Assert.Same(right, shooter.Fire.CurrentTarget);

        shooter.Transform.Rotation = MathEx.Euler(0, 90, 0);
        w.Step();
        Assert.Null(shooter.Fire.CurrentTarget);
    }

    [Fact]
    public void A_gun_asked_every_frame_fires_once_per_fire_rate()
    {
        // No enemy is placed, so the aircraft does not fire by itself and the loop below is the
        // only one to ask the gun.
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0), fireRate: 0.5f);
        var gun = shooter.Guns[0];
        var shots = new List<float>();
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        for (var i = 0; i < 150; i++)
        {
            gun.Fire(Vector3.UnitZ);
            // The idle count is read again on each pass, so a shot shows as a drop since the frame
            // before.
            if (w.Pool.IdleCount(EPoolItemType.ABullet) < idle) shots.Add(w.Now);
            idle = w.Pool.IdleCount(EPoolItemType.ABullet);
            w.Step();
        }
        Assert.Equal(5, shots.Count); // at 0, 0.5, 1, 1.5 and 2 s of a 2.5 s run
        // A gun can fire only when a frame asks it, so a gap may exceed the rate by up to one
        // frame but not fall short of it; 1e-4 covers rounding.
        for (var i = 1; i < shots.Count; i++)
            Assert.InRange(shots[i] - shots[i - 1], 0.5f - 1e-4f, 0.5f + WeaponsWorld.Dt + 1e-4f);
    }

    [Fact]
    public void An_empty_pool_still_starts_the_cooldown()
    {
        // A second world built without a pool size, so the gun finds no bullet to take. The
        // cooldown must start all the same.
        using var bare = new WeaponsWorld();
        var shooter = bare.Aircraft(new Vector3(0, 9.5f, 0));
        var gun = shooter.Guns[0];
        gun.Fire(Vector3.UnitZ);
        Assert.False(gun.bCanFire);
        Assert.Equal(bare.Now + 0.5f, gun.ReadyTime, 4);
    }

    [Fact]
    public void A_gun_hidden_during_its_cooldown_fires_again_once_shown()
    {
        // A cooldown of 5 s cannot run out in the few frames below, so a second shot proves that
        // hiding and showing the gun ended it.
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0), fireRate: 5f);
        var gun = shooter.Guns[0];
        gun.Fire(Vector3.UnitZ);
        w.Step();
        gun.GameObject.SetActive(false);
        w.Step();
        gun.GameObject.SetActive(true);
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        gun.Fire(Vector3.UnitZ);
        Assert.Equal(idle - 1, w.Pool.IdleCount(EPoolItemType.ABullet));
    }

    [Fact]
    public void Landing_stops_search_and_fire_until_the_take_off_starts()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        var enemy = w.Enemy(At(20f, 0f));
        w.Step();
        Assert.Same(enemy, shooter.Fire.CurrentTarget);

        EventManager.AircraftLandedEvent();
        // Read after landing, because bullets already in the air may still return and raise the
        // count. That is why the check below is at least this number and not equal to it.
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        w.StepSeconds(1.5f);
        Assert.Null(shooter.Fire.CurrentTarget);
        Assert.True(w.Pool.IdleCount(EPoolItemType.ABullet) >= idle, "no bullet leaves the pool while landed");

        // The start of the take-off is enough; the search must not wait for the climb to end.
        EventManager.AircraftTakeOffStartEvent();
        w.Step();
        Assert.Same(enemy, shooter.Fire.CurrentTarget);
    }

    [Fact]
    public void A_dead_aircraft_stops_firing()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0));
        w.Enemy(At(20f, 0f));
        w.Step();
        EventManager.AircraftDeathEvent();
        w.StepSeconds(0.6f); // past any bullet still in flight from before
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        w.StepSeconds(1.5f);
        Assert.Null(shooter.Fire.CurrentTarget);
        Assert.True(w.Pool.IdleCount(EPoolItemType.ABullet) >= idle);
    }

    [Fact]
    public void Player_bullets_do_their_settings_damage_plus_the_gun_bonus()
    {
        w.Aircraft(new Vector3(0, 9.5f, 0));
        var enemy = w.Enemy(At(20f, 0f));
        var hits = 0;
        enemy.OnReceiveHit += () => hits++;
        // Long enough for the bullet to cross 20 units, but shorter than the 0.5 s between shots,
        // so exactly one hit is due.
        w.StepSeconds(0.4f);
        Assert.Equal(1, hits);
        Assert.Equal(100f - (10f + 5f), enemy.Health);
    }

    [Fact]
    public void Every_active_gun_fires_at_the_target_from_its_own_muzzle()
    {
        var shooter = w.Aircraft(new Vector3(0, 9.5f, 0), guns: 2);
        w.Enemy(At(20f, 0f));
        var idle = w.Pool!.IdleCount(EPoolItemType.ABullet);
        w.Step();
        Assert.Equal(idle - 2, w.Pool.IdleCount(EPoolItemType.ABullet));

        Assert.All(shooter.Guns, g => Assert.Same(shooter.Root, g.WeaponOwner));
        // Both guns have just fired, so each has a ready time that moves only when it fires again.
        var hiddenReady = shooter.Guns[1].ReadyTime;
        var shownReady = shooter.Guns[0].ReadyTime;
        shooter.Guns[1].GameObject.SetActive(false);
        // Just past the 0.5 s cooldown, so the gun still shown has fired again.
        w.StepSeconds(0.55f);
        Assert.Equal(hiddenReady, shooter.Guns[1].ReadyTime); // a hidden gun is not asked
        Assert.True(shooter.Guns[0].ReadyTime > shownReady);
    }
}
