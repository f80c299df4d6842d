/*
 * Checks continuous detection for bullets that cover 6 units per step, far more than the wall's
 * thickness. Range builds a bullet and wall for one way of moving, Fly advances it step by step,
 * and the bullet's ContactLog shows what was noticed. Further tests cover the cases where sweeping
 * must not apply or must start elsewhere: disabled, teleported, or taken from a pool. Wall
 * positions are chosen to fall between step end positions, so changing Speed or Dt means choosing
 * them again.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class SweepTests
{
    public enum BulletKind { VelocitySolid, VelocityTrigger, KinematicTriggerByPosition, KinematicSolidByMovePosition }

    const float Speed = 300f;

    static (World World, GameObject Bullet, Rigidbody Body) Range(BulletKind kind, float wallX)
    {
        var world = PhysicsFixture.NewWorld();
        world.Box("wall", new Vector3(wallX, 0, 0), new Vector3(0.2f, 4, 4));
        // Being a trigger and being kinematic are set separately, which gives the four kinds; the
        // two that are not kinematic fly by velocity.
        var trigger = kind is BulletKind.VelocityTrigger or BulletKind.KinematicTriggerByPosition;
        var bullet = world.Sphere("bullet", Vector3.Zero, 0.1f, trigger);
        var rb = bullet.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = kind is BulletKind.KinematicTriggerByPosition or BulletKind.KinematicSolidByMovePosition;
        if (!rb.isKinematic) rb.Velocity = new Vector3(Speed, 0, 0);
        bullet.Log();
        return (world, bullet, rb);
    }

    /// <summary>
    /// Kinematic kinds are given their next position before each step, one through the transform
    /// and one through MovePosition. Velocity kinds need nothing here, as the step moves them.
    /// </summary>
    static void Fly(World world, GameObject bullet, Rigidbody rb, BulletKind kind, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            var next = bullet.Transform.Position + new Vector3(Speed * PhysicsFixture.Dt, 0, 0);
            if (kind == BulletKind.KinematicTriggerByPosition) bullet.Transform.Position = next;
            if (kind == BulletKind.KinematicSolidByMovePosition) rb.MovePosition(next);
            world.Steps(1);
        }
    }

    [Theory]
    [InlineData(BulletKind.VelocitySolid)]
    [InlineData(BulletKind.VelocityTrigger)]
    [InlineData(BulletKind.KinematicTriggerByPosition)]
    [InlineData(BulletKind.KinematicSolidByMovePosition)]
    public void A_300_unit_per_second_bullet_cannot_pass_a_thin_wall_unnoticed(BulletKind kind)
    {
        // 6 units per step; the wall (0.2 thick) sits between two end positions.
        var (world, bullet, rb) = Range(kind, wallX: 8.7f);
        // The bullet's centre goes from 6 to 12 in the second step. Its surface reaches 6.1 and
        // then starts at 11.9, clear of the wall's 8.6 to 8.8 at both ends.
        Fly(world, bullet, rb, kind, 4);

        var log = bullet.GetComponent<ContactLog>()!.log;
        var solid = kind is BulletKind.VelocitySolid or BulletKind.KinematicSolidByMovePosition;
        Assert.Equal(solid ? "Collision:wall" : "Enter:wall", log[0]);
        if (kind == BulletKind.VelocitySolid)
        {
            // Stopped on the near face, its forward speed removed.
            Assert.Equal(8.5f, bullet.Transform.Position.X, 0.01f);
            Assert.Equal(0f, rb.Velocity.X, 0.01f);
            // The contact lies on the near face at 8.6, with the normal pointing back at the
            // bullet. The relative velocity is the speed before impact, although the body itself
            // has been stopped by now.
            var c = bullet.GetComponent<ContactLog>()!.collisions[0];
            Assert.Equal(8.6f, c.Contact.Point.X, 0.01f);
            PhysicsFixture.Near(-Vector3.UnitX, c.Contact.Normal);
            Assert.Equal(Speed, c.RelativeVelocity.X, 1f);
        }
    }

    [Fact]
    public void Without_the_sweep_the_same_bullet_would_skip_the_wall()
    {
        var (world, bullet, rb) = Range(BulletKind.KinematicTriggerByPosition, wallX: 8.7f);
        // An infinite fraction turns sweeping off. This control shows that the end positions 6,
        // 12, 18 and 24 miss the wall, so the hits in the test above do come from the sweep.
        world.Physics().SweepFraction = float.PositiveInfinity;
        Fly(world, bullet, rb, BulletKind.KinematicTriggerByPosition, 4);
        Assert.Empty(bullet.GetComponent<ContactLog>()!.log);
    }

    [Fact]
    public void A_swept_trigger_that_crossed_a_wall_in_one_step_exits_the_next()
    {
        var (world, bullet, rb) = Range(BulletKind.KinematicTriggerByPosition, wallX: 8.7f);
        Fly(world, bullet, rb, BulletKind.KinematicTriggerByPosition, 4);
        // The second step crosses the wall and enters; by the third the bullet is at 18 and exits.
        // There is no Stay, because no step ends in overlap.
        Assert.Equal(["Enter:wall", "Exit:wall"], bullet.GetComponent<ContactLog>()!.log);
    }

    [Fact]
    public void A_teleport_is_not_swept()
    {
        var (world, bullet, rb) = Range(BulletKind.KinematicTriggerByPosition, wallX: 5f);
        // This step settles the bullet at 0. A sweep from there to 10 would cross the wall at 5,
        // so an empty log shows that Teleport discarded the path.
        world.Steps(1);
        rb.Teleport(new Vector3(10, 0, 0));
        world.Steps(2);
        Assert.Empty(bullet.GetComponent<ContactLog>()!.log);
    }

    sealed class Gun : Component
    {
        public GameObject round = null!;
        public bool fire;

        protected override void Update()
        {
            // The flag is cleared before firing, so the round is placed once and not pulled back
            // to the muzzle on later updates.
            if (!fire) return;
            fire = false;
            round.SetActive(true);
            round.Transform.Position = Vector3.Zero; // placed after enabling, as pools often do
        }
    }

    sealed class Mover : Component
    {
        public Vector3 step;

        protected override void FixedUpdate() => Transform.Position += step;
    }

    [Fact]
    public void A_pooled_bullet_placed_after_enabling_is_swept_from_the_muzzle_not_from_its_parking_spot()
    {
        var world = PhysicsFixture.NewWorld();
        world.Box("behind", new Vector3(-5, 0, 0), new Vector3(0.2f, 4, 4));
        world.Box("ahead", new Vector3(8.7f, 0, 0), new Vector3(0.2f, 4, 4));
        // Parked at -10, the round has the "behind" wall at -5 between it and the muzzle at 0. A
        // sweep starting from the parking spot would add "Enter:behind" to the log.
        var round = world.Sphere("round", new Vector3(-10, 0, 0), 0.1f, trigger: true);
        round.Kinematic();
        round.AddComponent<Mover>().step = new Vector3(Speed * PhysicsFixture.Dt, 0, 0);
        var log = round.Log();
        round.SetActive(false);
        var gun = world.CreateObject("gun").AddComponent<Gun>();
        gun.round = round;
        gun.fire = true;

        world.Steps(4);

        Assert.Equal(["Enter:ahead", "Exit:ahead"], log.log);
    }

    [Fact]
    public void Two_fast_bullets_crossing_each_other_meet()
    {
        var world = PhysicsFixture.NewWorld();
        var a = world.Sphere("a", new Vector3(-3, 0, 0), 0.1f, trigger: true);
        var b = world.Sphere("b", new Vector3(3, 0, 0), 0.1f, trigger: true);
        a.Kinematic();
        b.Kinematic();
        var log = a.Log();
        // The first step records the starting positions. After the swap the bullets are again 6
        // apart, far beyond their combined radii of 0.2, so just their crossing paths can produce
        // the Enter.
        world.Steps(1);
        a.Transform.Position = new Vector3(3, 0, 0);
        b.Transform.Position = new Vector3(-3, 0, 0);
        world.Steps(1);
        Assert.Equal(["Enter:b"], log.log);
    }
}
