/*
 * Drives bullets from the pool through flight, contact and return, and checks the damage done and
 * the state they come back in. Fire takes a bullet out of the pool, places and activates it and
 * calls Prepare, which fixes its damage, settings and side; the world is then stepped until it
 * hits or expires. Owner supplies the instigator, whose tag matters as much as the pool the bullet
 * came from. Most tests end by comparing the idle count with Size, since a bullet lost or returned
 * twice would upset later shots. Each test case gets a new WeaponsWorld, so changes to the
 * settings do not leak between them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.weapons;

/// <summary>Life span, direct and area damage, one spend per shot, the right pool and the instigator's shape.</summary>
public class BulletTests : IDisposable
{
    /// <summary>
    /// The pool starts with this many bullets of a kind, so an idle count equal to Size after a
    /// shot means that the bullet is home again.
    /// </summary>
    const int Size = 8;
    readonly WeaponsWorld w = new(poolSize: Size);

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The order matters: the bullet is placed before it is activated, and prepared only once
    /// active. The bonus is added to the settings' damage, so a default player shot does 10 + 5 =
    /// 15.
    /// </summary>
    Bullet Fire(Vector3 from, Vector3 velocity, GameObject? instigator, EPoolItemType kind = EPoolItemType.ABullet, float bonus = 5f)
    {
        var go = w.Pool!.GetItemFromPool(kind)!;
        go.Transform.Position = from;
        go.SetActive(true);
        var bullet = go.GetComponent<Bullet>()!;
        bullet.Prepare(velocity, 0f, true, true, bonus, instigator);
        return bullet;
    }

    /// <summary>
    /// The collider sits on a child, as on the aircraft. At height 20 with radius 1 it spans 19 to
    /// 21, clear of the shots in these tests, which fly at 1, 10 or 50 unless they start at the
    /// owner itself.
    /// </summary>
    GameObject Owner(string tag)
    {
        var go = w.World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = new Vector3(0, 20, 0);
        w.World.CreateObject("Collider", go.Transform).AddComponent(new SphereCollider { radius = 1f });
        return go;
    }

    [Fact]
    public void A_bullet_that_hits_nothing_returns_after_its_life_span_reset()
    {
        var bullet = Fire(new Vector3(0, 50, 0), new Vector3(0, 0, 10), Owner("PlayerAircraft"));
        // Changed on purpose, so that the scale of one checked below can only come from the reset
        // on return.
        bullet.Transform.LocalScale = new Vector3(2, 2, 2);
        // The checks at 2.9 s and 3.1 s bracket a life span of 3 s.
        w.StepSeconds(2.9f);
        Assert.True(bullet.GameObject.ActiveSelf);
        w.StepSeconds(0.2f);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, bullet.Transform.LocalScale);
        Assert.True(bullet.BulletCollider!.Enabled);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.ABullet));
    }

    [Fact]
    public void A_direct_hit_damages_only_the_object_hit_even_with_squads_around()
    {
        var target = w.Enemy(new Vector3(0, 0, 10), "target");
        // A squad near the point of impact, which would lose health if a direct hit also did area
        // damage.
        var squad = w.Enemy(new Vector3(2.5f, 0, 10), "squad", tag: "EnemySquad");
        Fire(new Vector3(0, 1, 0), new Vector3(0, 0, 50), Owner("PlayerAircraft"));
        w.StepSeconds(0.5f);
        Assert.Equal(85f, target.Health);
        Assert.Equal(100f, squad.Health);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.ABullet));
    }

    [Fact]
    public void A_hit_on_a_bodys_child_collider_damages_the_bodys_health()
    {
        // The aircraft carries its health and body on the root and its capsule on a child.
        var plane = w.World.CreateObject("plane");
        plane.Tag = "PlayerAircraft";
        plane.Transform.Position = new Vector3(0, 10, 10);
        plane.AddComponent(new Rigidbody { isKinematic = true });
        var health = plane.Add(new HealthComponent { maxHealth = 100f });
        w.World.CreateObject("Capsule", plane.Transform).AddComponent(new SphereCollider { radius = 1f });
        // With no bonus the enemy settings' 4 points stand alone, hence 96. The health sits on the
        // root, so the hit has to find its way there from the child collider.
        Fire(new Vector3(0, 10, 0), new Vector3(0, 0, 50), Owner("EnemyAircraft"), EPoolItemType.EnemyAircraftBullet, bonus: 0f);
        w.StepSeconds(0.5f);
        Assert.Equal(96f, health.Health);
    }

    [Theory]
    [InlineData("PlayerAircraft", 5f, "EnemySquad")]
    [InlineData("EnemyAircraft", 5f, "PlayerSquad")]
    [InlineData("PlayerAircraft", 0f, "")]
    public void A_ground_hit_damages_the_other_sides_squads_within_the_area(string owner, float radius, string damagedTag)
    {
        // Both settings get the same radius, so only the owner's side can explain which squad is
        // hurt.
        w.PlayerBullets.aoeRadius = radius;
        w.EnemyBullets.aoeRadius = radius;
        // The two near squads stand 3 units to either side of the impact, within a radius of 5,
        // and the far one at 9 is outside it. A radius of 0 must spare even the near ones.
        var enemySquad = w.Enemy(new Vector3(3, 0, 10), "enemy squad", tag: "EnemySquad", size: 1f);
        var playerSquad = w.Enemy(new Vector3(-3, 0, 10), "player squad", tag: "PlayerSquad", size: 1f);
        var farSquad = w.Enemy(new Vector3(9, 0, 10), "far squad", tag: "EnemySquad", size: 1f);
        var kind = owner.StartsWith("Player") ? EPoolItemType.ABullet : EPoolItemType.EnemyAircraftBullet;
        // Fired straight down from height 10 at 50 units a second, it lands after about 0.2 s,
        // between the squads and not on one.
        Fire(new Vector3(0, 10, 10), new Vector3(0, -50, 0), Owner(owner), kind, bonus: 0f);
        w.StepSeconds(0.5f);

        var damage = owner.StartsWith("Player") ? 10f : 4f;
        Assert.Equal(damagedTag == "EnemySquad" ? 100f - damage : 100f, enemySquad.Health);
        Assert.Equal(damagedTag == "PlayerSquad" ? 100f - damage : 100f, playerSquad.Health);
        Assert.Equal(100f, farSquad.Health);
    }

    /// <summary>A contact as physics reports it, for callbacks that must survive being told twice.</summary>
    static Collision Contact(Collider self, Collider other, Vector3 point) =>
        (Collision)Activator.CreateInstance(typeof(Collision), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null,
            new object[] { self, other, Vector3.Zero, new ContactPoint(point, Vector3.UnitY, 0f, self, other) }, null)!;

    [Fact]
    public void Two_contacts_in_one_step_spend_the_shot_once_and_return_it_once()
    {
        // Both enemies share one position, so a single bullet can touch both in the same step.
        var a = w.Enemy(new Vector3(0, 0, 10), "a");
        var b = w.Enemy(new Vector3(0, 0, 10), "b");
        var bullet = Fire(new Vector3(0, 1, 8), new Vector3(0, 0, 50), Owner("PlayerAircraft"));
        // The callbacks are called by hand with no step in between, so the bullet itself must
        // remember that it is spent. The second names another enemy and the third repeats the
        // first.
        bullet.OnCollisionEnter(Contact(bullet.BulletCollider!, a.GetComponent<Collider>()!, new Vector3(0, 1, 9)));
        bullet.OnCollisionEnter(Contact(bullet.BulletCollider!, b.GetComponent<Collider>()!, new Vector3(0, 1, 9)));
        bullet.OnCollisionEnter(Contact(bullet.BulletCollider!, a.GetComponent<Collider>()!, new Vector3(0, 1, 9)));
        // One hit of 15 from a joint 200 leaves 185; a second would leave 170.
        Assert.Equal(185f, a.Health + b.Health);

        // The contact has already spent the bullet, so these extra returns must not put it into
        // the pool again.
        bullet.ReinsertToPool();
        bullet.ReinsertToPool();
        w.StepSeconds(1f);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.ABullet));
        // A bullet stored twice would come out twice, and Add would then return false. Eight
        // different objects followed by null show that the pool holds each bullet once and no
        // more.
        var taken = new HashSet<GameObject>();
        for (var i = 0; i < Size; i++) Assert.True(taken.Add(w.Pool.GetItemFromPool(EPoolItemType.ABullet)!));
        Assert.Null(w.Pool.GetItemFromPool(EPoolItemType.ABullet));
    }

    [Fact]
    public void A_bullet_that_meets_two_boxes_at_once_damages_one()
    {
        var a = w.Enemy(new Vector3(0, 0, 10), "a");
        var b = w.Enemy(new Vector3(0, 0, 10), "b");
        // The same rule through real physics, where the order of the contacts is not fixed; the
        // sum of both healths accepts either enemy as the one hit.
        Fire(new Vector3(0, 1, 0), new Vector3(0, 0, 50), Owner("PlayerAircraft"));
        w.StepSeconds(1f);
        Assert.Equal(185f, a.Health + b.Health);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.ABullet));
    }

    [Fact]
    public void Each_bullet_returns_to_the_pool_it_came_from()
    {
        var enemyOwner = Owner("EnemyAircraft");
        var a = Fire(new Vector3(0, 50, 0), new Vector3(0, 0, 10), enemyOwner, EPoolItemType.EnemyAircraftBullet);
        // A player bullet fired for an enemy owner still goes home to the player pool.
        var b = Fire(new Vector3(0, 50, 0), new Vector3(0, 0, 10), enemyOwner, EPoolItemType.ABullet);
        // Settings follow the owner while the way home follows the pool, so the two bullets share
        // their settings and still return to different pools.
        Assert.Same(w.EnemyBullets, a.Settings);
        Assert.Same(w.EnemyBullets, b.Settings);
        w.StepSeconds(3.2f);
        Assert.Equal(Size, w.Pool!.IdleCount(EPoolItemType.EnemyAircraftBullet));
        Assert.Equal(Size, w.Pool.IdleCount(EPoolItemType.ABullet));
    }

    /// <summary>
    /// Every row fires a bullet from the player pool, so a difference in settings can only come
    /// from the tag. The UAV has settings of its own and does not count as the player.
    /// </summary>
    [Theory]
    [InlineData("PlayerAircraft", "AircraftBulletData", true)]
    [InlineData("EnemyAircraft", "NPCBulletData", false)]
    [InlineData("UAV", "UAVBulletData", false)]
    public void The_instigators_tag_chooses_the_settings_and_the_side(string tag, string settingsName, bool player)
    {
        var bullet = Fire(new Vector3(0, 50, 0), new Vector3(0, 0, 10), Owner(tag));
        Assert.Equal(settingsName, bullet.Settings!.Name);
        Assert.Equal(player, bullet.bInstigatorIsPlayer);
    }

    [Fact]
    public void An_owner_of_no_known_side_gets_the_settings_of_the_bullets_pool()
    {
        // With no usable tag the pool decides; taking an enemy bullet tells this fallback apart
        // from a default to the player's settings.
        var bullet = Fire(new Vector3(0, 50, 0), new Vector3(0, 0, 10), Owner("Untagged"), EPoolItemType.EnemyAircraftBullet);
        Assert.Same(w.EnemyBullets, bullet.Settings);
        Assert.False(bullet.bInstigatorIsPlayer);
    }

    [Fact]
    public void A_bullet_ignores_its_instigator_in_flight_and_meets_it_again_after_its_return()
    {
        var owner = Owner("PlayerAircraft");
        var shape = owner.GetComponentInChildren<Collider>()!;
        // Fired from the centre of the owner's sphere, so without the ignored pair it would
        // overlap its own shooter from the start.
        var bullet = Fire(owner.Transform.Position, new Vector3(0, 0, 10), owner);
        Assert.True(w.World.Physics().GetIgnoreCollision(shape, bullet.BulletCollider));
        w.StepSeconds(0.1f);
        Assert.True(bullet.IsFlying);
        w.StepSeconds(3f);
        Assert.False(bullet.GameObject.ActiveSelf);
        // The pair must be cleared on return, because the same bullet may next be fired by someone
        // else and has to be able to hit this owner.
        Assert.False(w.World.Physics().GetIgnoreCollision(shape, bullet.BulletCollider));
    }

    [Fact]
    public void A_harmless_bullet_vanishes_on_its_first_contact_without_damage()
    {
        var target = w.Enemy(new Vector3(0, 0, 10));
        var go = w.Pool!.GetItemFromPool(EPoolItemType.ABullet)!;
        go.Transform.Position = new Vector3(0, 1, 0);
        go.SetActive(true);
        // Prepare is called directly because Fire passes true for both flags.
        go.GetComponent<Bullet>()!.Prepare(new Vector3(0, 0, 50), 30f, bIsDeadly: false, bCalculateDamage: false, 0f, Owner("PlayerAircraft"));
        w.StepSeconds(0.5f);
        Assert.Equal(100f, target.Health);
        Assert.False(go.ActiveSelf);
        Assert.Equal(Size, w.Pool.IdleCount(EPoolItemType.ABullet));
    }

    [Fact]
    public void A_settings_change_applies_to_bullets_prepared_afterwards()
    {
        var owner = Owner("PlayerAircraft");
        var before = Fire(new Vector3(0, 50, 0), Vector3.UnitZ, owner);
        // Damage is worked out in Prepare: the first bullet keeps 10 + 5 = 15 though the settings
        // change while it flies, and the second gets 20 + 5 = 25.
        w.PlayerBullets.DamageAmount = 20f;
        var after = Fire(new Vector3(0, 50, 0), Vector3.UnitZ, owner);
        Assert.Equal(15f, before.currentDamage);
        Assert.Equal(25f, after.currentDamage);
    }
}
