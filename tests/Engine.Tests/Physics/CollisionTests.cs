/*
 * Runs small scenes of solid colliders and checks both the collision reports and where the bodies
 * end up. Each test builds a world, adds dynamic or kinematic bodies, steps it a fixed number of
 * times and then reads positions, velocities or the contact logs. The logs are attached before
 * stepping, so they hold everything reported during the run.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_falling_ball_lands_once_with_a_contact_on_the_ground_and_rests_there()
    {
        var world = PhysicsFixture.NewWorld();
        var ground = world.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = world.Sphere("ball", new Vector3(0, 2, 0), 0.5f);
        ball.Dynamic();
        var ballLog = ball.Log();
        var groundLog = ground.Log();

        world.Steps(150);

        // One entry after 150 steps: the ball goes on resting on the ground without being reported
        // again.
        Assert.Equal(["Collision:ground"], ballLog.log);
        Assert.Equal(["Collision:ball"], groundLog.log);
        var seenByBall = ballLog.collisions[0];
        // The ground's top face is at y = -0.5 + 0.5 = 0.
        Assert.Equal(0f, seenByBall.Contact.Point.Y, 0.05f);
        PhysicsFixture.Near(Vector3.UnitY, seenByBall.Contact.Normal); // from the ground towards the ball
        Assert.True(seenByBall.RelativeVelocity.Y < -3f, $"impact velocity {seenByBall.RelativeVelocity}");
        Assert.Same(ground.GetComponent<BoxCollider>(), seenByBall.Collider);
        // The same contact seen from the ground has its normal reversed.
        PhysicsFixture.Near(-Vector3.UnitY, groundLog.collisions[0].Contact.Normal);
        Assert.Same(ball.GetComponent<Rigidbody>(), groundLog.collisions[0].Rigidbody);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
        Assert.True(MathF.Abs(ball.GetComponent<Rigidbody>()!.Velocity.Y) < 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)] // a tilted crate lands on an edge first: the convex-library path
    public void A_dynamic_box_comes_to_rest_on_a_static_box(float tilt)
    {
        var world = PhysicsFixture.NewWorld();
        world.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = world.Box("crate", new Vector3(0, 3, 0), Vector3.One, rotation: MathEx.Euler(0, 0, tilt));
        var rb = crate.Dynamic();
        // Without this the tilted crate could topple flat; frozen, it has to come to rest balanced
        // on its edge.
        rb.freezeRotation = true;

        world.Steps(200);

        var lowest = crate.GetComponent<BoxCollider>()!.Bounds.Min.Y;
        // The lowest corner may sink by up to twice the contact slop, or hover 0.01 above the
        // ground.
        Assert.InRange(lowest, -PhysicsWorld.ContactSlop * 2, 0.01f);
        Assert.InRange(MathF.Abs(rb.Velocity.Y), 0f, 0.5f);
    }

    [Fact]
    public void A_kinematic_missile_reports_hitting_a_static_building_and_the_listener_on_its_body()
    {
        var world = PhysicsFixture.NewWorld();
        var building = world.Box("building", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        var missile = world.CreateObject("missile");
        missile.Kinematic();
        var nose = world.Capsule("nose", Vector3.Zero, 0.2f, 1f, CapsuleDirection.Z);
        nose.Transform.SetParent(missile.Transform);
        // The log sits on the body's object and not on the nose that carries the collider, so the
        // report has to reach the body.
        var log = missile.Log();

        for (var i = 0; i < 30; i++)
        {
            // The nose reaches 0.5 ahead, so it meets the face at z = 4.5 around step 20 and then
            // moves on inside the building, still with a single report.
            missile.Transform.Position += new Vector3(0, 0, 0.2f);
            world.Steps(1);
        }

        Assert.Equal(["Collision:building"], log.log);
        var c = log.collisions[0];
        Assert.Same(nose.GetComponent<CapsuleCollider>(), c.ThisCollider);
        Assert.Equal(4.5f, c.Contact.Point.Z, 0.25f);
        PhysicsFixture.Near(-Vector3.UnitZ, c.Contact.Normal);
        Assert.Equal(10f, c.RelativeVelocity.Z, 0.5f); // 0.2 units per 0.02 s step
    }

    [Fact]
    public void Dynamic_bodies_stack_without_sinking_into_each_other()
    {
        var world = PhysicsFixture.NewWorld();
        world.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var lower = world.Sphere("lower", new Vector3(0, 0.5f, 0), 0.5f);
        lower.Dynamic();
        // Resting height would be 1.5, so the upper ball first drops 0.1 onto the lower one.
        var upper = world.Sphere("upper", new Vector3(0, 1.6f, 0), 0.5f);
        upper.Dynamic();

        world.Steps(100);

        Assert.Equal(0.5f, lower.Transform.Position.Y, 0.05f);
        // Touching spheres are 1 apart, so they may press into each other by at most 0.1.
        Assert.InRange(upper.Transform.Position.Y - lower.Transform.Position.Y, 0.9f, 1.02f);
    }
}
