/*
 * Checks how CameraBrain chooses a virtual camera and moves the real camera to it, by blend or by
 * cut. Each test builds a Rig, which holds a world, the brain with its Camera, and two virtual
 * cameras A and B; it then changes state, priority or settings and steps the world. The brain's
 * transform is the output under test, and it changes only when the world steps. A blend is
 * measured along x, as A stands at 0 and B at 10.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class CameraRigTests
{
    sealed class Rig
    {
        public readonly World World = TestWorld.Create();
        public readonly CameraBrain Brain;
        public readonly Camera Camera;
        public readonly VirtualCamera A, B;

        /// <summary>
        /// A outranks B, so A is live until a state or a disable says otherwise. The differing
        /// fields of view, 40 and 60, let a test see that the lens blends too.
        /// </summary>
        public Rig(float blendSeconds = 1f)
        {
            var main = World.CreateObject("Main");
            Camera = main.AddComponent<Camera>();
            Brain = main.AddComponent<CameraBrain>();
            Brain.defaultBlendDuration = blendSeconds;
            A = Virtual("A", new Vector3(0, 0, 0), priority: 20, fov: 40f);
            B = Virtual("B", new Vector3(10, 0, 0), priority: 10, fov: 60f);
        }

        /// <summary>
        /// Adds another camera to the same world. Creation order matters when priorities are equal,
        /// as the one enabled later wins.
        /// </summary>
        public VirtualCamera Virtual(string name, Vector3 position, int priority, float fov = 50f)
        {
            var go = World.CreateObject(name);
            go.Transform.Position = position;
            var v = go.AddComponent<VirtualCamera>();
            v.priority = priority;
            v.fieldOfView = fov;
            return v;
        }

        public Vector3 Position => Brain.Transform.Position;

        // Frames of at most a quarter second: longer ones are cut by the world's frame cap.
        public void Step(float seconds)
        {
            // Step(1) runs three frames in the loop and a last one of 0.25 below it, four in all.
            // A value of 0.25 or less is a single frame.
            for (; seconds > 0.25f; seconds -= 0.25f) World.Step(0.25f);
            World.Step(seconds);
        }
    }

    [Fact]
    public void A_blend_eases_position_and_field_of_view_and_is_halfway_at_half_time()
    {
        var rig = new Rig();
        rig.Step(0.25f);
        Assert.Same(rig.A, rig.Brain.ActiveVirtualCamera); // highest priority, shown at once
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(40f, rig.Camera.fieldOfView);

        // SetState names a virtual camera directly here, because no driver maps states to cameras.
        // It overrides the higher priority of A.
        rig.Brain.SetState("B");
        rig.Step(0.25f);
        Assert.True(rig.Brain.IsBlending);
        Assert.Same(rig.B, rig.Brain.ActiveVirtualCamera);
        // InOutSine at a quarter gives (1 - cos 45°) / 2 ≈ 0.146, so x is about 1.46.
        var eased = Easing.Evaluate(Ease.InOutSine, 0.25f);
        Assert.Equal(10f * eased, rig.Position.X, 3); // eased, not linear (2.5)
        rig.Step(0.25f);
        Assert.Equal(5f, rig.Position.X, 3);
        Assert.Equal(50f, rig.Camera.fieldOfView, 3);
        rig.Step(0.5f);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);
    }

    /// <summary>
    /// Going from A to B matches both rules, and the one that names A beats the one with two
    /// wildcards.
    /// </summary>
    [Fact]
    public void Blend_rules_pick_the_most_exact_match_and_a_cut_jumps()
    {
        var rig = new Rig();
        rig.Brain.blends = new[]
        {
            new CameraBlendRule { from = "*", to = "*", style = CameraBlendStyle.Linear, duration = 1f },
            new CameraBlendRule { from = "A", to = "*", style = CameraBlendStyle.Cut },
        };
        rig.Step(0.25f);
        rig.Brain.SetState("B");
        rig.Step(0.25f);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(new Vector3(10, 0, 0), rig.Position);

        rig.Brain.SetState("A"); // B → A: only the any-to-any rule matches
        rig.Step(0.25f);
        Assert.True(rig.Brain.IsBlending);
        // The linear rule has run 0.25 of its 1 s, so x has come from 10 to 10 - 2.5 = 7.5.
        Assert.Equal(7.5f, rig.Position.X, 3);
    }

    [Fact]
    public void Switching_back_in_mid_blend_continues_from_the_current_view()
    {
        var rig = new Rig();
        rig.Step(0.25f);
        rig.Brain.SetState("B");
        rig.Step(0.5f);
        // Halfway through the blend, x is about 5. The new blend has to start here; starting at B
        // would show up as a jump to nearly 10.
        var mid = rig.Position.X;
        rig.Brain.SetState("A");
        rig.Step(0.0625f);
        Assert.InRange(rig.Position.X, mid - 0.5f, mid); // no jump back to either end
        // Together with the short frame above this exceeds the 1 s blend, so the view has arrived
        // exactly at A.
        rig.Step(1f);
        Assert.Equal(Vector3.Zero, rig.Position);
    }

    [Fact]
    public void Without_a_state_the_highest_enabled_priority_is_live_and_disabling_it_blends_away()
    {
        var rig = new Rig();
        rig.Step(0.25f);
        // A disabled camera can no longer be live, but its last pose still serves as the start of
        // the blend to B.
        rig.A.Enabled = false;
        rig.Step(0.5f);
        Assert.Same(rig.B, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(5f, rig.Position.X, 3); // from A's last pose
        var c = rig.Virtual("C", new Vector3(0, 3, 0), priority: 10); // ties with B, enabled later: wins
        // A cut makes the new choice visible in one frame, even though the blend from A to B is
        // only half done.
        rig.Brain.defaultBlendStyle = CameraBlendStyle.Cut;
        rig.Step(0.25f);
        Assert.Same(c, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 3, 0), rig.Position);
    }

    /// <summary>
    /// The comparisons are exact on purpose: with zero amplitude the pose must pass through
    /// untouched, not merely come close.
    /// </summary>
    [Fact]
    public void Noise_amplitude_zero_is_exactly_still_and_a_shake_leaves_no_drift()
    {
        var rig = new Rig();
        var rotation = MathEx.Euler(10, 20, 0);
        rig.A.Transform.Rotation = rotation;
        for (var i = 0; i < 5; i++)
        {
            rig.Step(0.1f);
            Assert.Equal(Vector3.Zero, rig.Position);
            Assert.Equal(rotation, rig.Brain.Transform.Rotation);
        }
        rig.A.noiseAmplitude = 10f;
        // One moved frame out of five is enough, so the test does not rely on the noise being
        // non-zero at a given moment.
        var moved = false;
        for (var i = 0; i < 5; i++)
        {
            rig.Step(0.1f);
            moved |= rig.Position != Vector3.Zero;
        }
        Assert.True(moved);
        rig.A.noiseAmplitude = 0f;
        // A single step brings back the exact pose, which holds only if the shake is added on top
        // of the pose and never fed back into it.
        rig.Step(0.1f);
        Assert.Equal(Vector3.Zero, rig.Position);
        Assert.Equal(rotation, rig.Brain.Transform.Rotation);
    }

    [Fact]
    public void Follow_offsets_in_target_or_world_space_and_look_at_aims_the_view()
    {
        var rig = new Rig();
        var target = rig.World.CreateObject("plane").Transform;
        target.Position = new Vector3(5, 0, 5);
        target.Rotation = MathEx.Euler(0, 90, 0); // facing +x
        rig.A.follow = target;
        rig.A.lookAt = target;
        rig.A.followOffset = new Vector3(0, 2, -4);
        rig.Step(0.1f);
        // Yaw 90 turns the offset's -4 along z into -4 along x: (5, 0, 5) + (-4, 2, 0) = (1, 2,
        // 5).
        AssertNear(new Vector3(1, 2, 5), rig.Position); // behind the target along its own forward
        AssertNear((target.Position - rig.Position).Normalized(), rig.Brain.Transform.Forward);

        rig.A.offsetSpace = CameraOffsetSpace.World;
        rig.Step(0.1f);
        // In world space the target's yaw is ignored: (5, 0, 5) + (0, 2, -4) = (5, 2, 1).
        AssertNear(new Vector3(5, 2, 1), rig.Position);

        // The goal jumps from z = 1 to z = 11; with damping one frame may cover only part of that
        // distance.
        rig.A.damping = 0.5f;
        target.Position += new Vector3(0, 0, 10);
        rig.Step(0.1f);
        Assert.InRange(rig.Position.Z, 1.1f, 10f); // on its way, not there
    }

    [Fact]
    public void A_state_driver_maps_states_to_cameras_and_can_follow_an_animator()
    {
        var rig = new Rig();
        var driver = rig.Brain.GameObject.AddComponent<CameraStateDriver>();
        // Priority 0 is the lowest in the rig, so this camera goes live only through the driver's
        // table.
        var win = rig.Virtual("WinView", new Vector3(0, 50, 0), priority: 0);
        driver.states = new[] { new CameraStateEntry { state = "WinCamera", camera = win } };
        // The rule sets no from, and it still has to match when coming from A.
        driver.blends = new[] { new CameraBlendRule { to = "WinView", style = CameraBlendStyle.Cut } };
        rig.Step(0.1f);
        rig.Brain.SetState("WinCamera");
        rig.Step(0.1f);
        Assert.Same(win, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 50, 0), rig.Position); // the driver's cut beats the brain's default blend

        var animator = rig.Brain.GameObject.AddComponent<Animator>();
        // From here on the animator's current state is handed to the brain, replacing the
        // "WinCamera" set by hand. The animator has no controller, so Play accepts any name.
        driver.animator = animator;
        animator.Play("B"); // not in the table: the camera of that name
        rig.Step(0.1f);
        Assert.Same(rig.B, rig.Brain.ActiveVirtualCamera);
        Assert.Equal("B", rig.Brain.State);
    }

    /// <summary>
    /// Compares by distance, as rotating through angles leaves rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
