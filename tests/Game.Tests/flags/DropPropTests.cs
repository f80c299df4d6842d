/*
 * Checks three small scene pieces: a dummy squad that slides to its destination, a parachute that
 * unfolds along a curve, and a handler that copies its settings into shared data. Each test adds
 * the component to the LevelWorld, advances time with Step or Run, and reads the transform or
 * fields.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Tests.flags;

public class DropPropTests : LevelWorld
{
    /// <summary>
    /// The start position is set before the component is added, so the component already finds the
    /// object at its starting point.
    /// </summary>
    DummySquad Squad(Vector3 from, Vector3 to)
    {
        var go = world.CreateObject("Squad");
        go.Transform.Position = from;
        return (DummySquad)go.AddComponent(new DummySquad { destinationPosition = to });
    }

    [Fact]
    public void A_dummy_squad_slides_to_its_destination_in_one_second_and_lands_exactly_there()
    {
        var from = new Vector3(1, 0, 2);
        var to = new Vector3(7, 0, -4);
        var squad = Squad(from, to);
        // This step and the shortened run add up to half a second, where X should be halfway from
        // 1 to 7, at 4.
        world.Step(Dt);
        Run(0.5f - Dt);
        Assert.Equal(Vector3.Lerp(from, to, 0.5f).X, squad.Transform.Position.X, 1);
        // Takes the total to 1.1 seconds, past the end of the slide, so the exact comparison also
        // rules out overshoot.
        Run(0.6f);
        Assert.Equal(to, squad.Transform.Position);
        Run(1f);
        Assert.Equal(to, squad.Transform.Position);
    }

    /// <summary>
    /// A zero destination counts as none set; otherwise the squad would slide from (3, 0, 3) to the
    /// origin.
    /// </summary>
    [Fact]
    public void A_dummy_squad_with_a_zero_destination_never_moves()
    {
        var squad = Squad(new Vector3(3, 0, 3), Vector3.Zero);
        Run(2f);
        Assert.Equal(new Vector3(3, 0, 3), squad.Transform.Position);
    }

    [Fact]
    public void A_parachute_opens_along_its_curve_over_one_second_then_stops()
    {
        var canopy = world.CreateObject("Canopy");
        canopy.AddComponent<MeshRenderer>();
        var chute = (Parachute)canopy.AddComponent(new Parachute { curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.8f)) });
        // No step has run yet, so the folded state must be in place as soon as the component is
        // added.
        Assert.Equal(0f, chute.BlendShapeWeight);
        Assert.Equal(chute.foldedScale, canopy.Transform.LocalScale);
        Run(0.5f);
        // The weight is the curve's value times 100: the key of 1 at half a second gives 100, and
        // the last key of 0.8 gives 80.
        Assert.Equal(100f, chute.BlendShapeWeight, 0);
        Assert.Equal(Vector3.One.X, canopy.Transform.LocalScale.X, 2);
        Run(0.6f);
        Assert.False(chute.Enabled);
        Assert.Equal(80f, chute.BlendShapeWeight, 0);
        var held = canopy.Transform.LocalScale;
        Run(0.5f);
        Assert.Equal(held, canopy.Transform.LocalScale);
    }

    [Fact]
    public void The_air_drop_handler_writes_its_settings_into_the_scenes_data_when_it_wakes()
    {
        var data = Add<AirUnitsHandlerData>("data");
        var deploy = AddSpot(new Vector3(0, 20, 0));
        var mount = AddSpot(new Vector3(5, 0, 5));
        Add("handler", new AirUnitsHandler { airHandlerData = data, deployTransform = deploy, jumpInterval = 0.3f, mountTransform = mount, mountInterval = 0.7f });
        // Checked without a step, because the copy must happen on waking.
        Assert.Equal((deploy, 0.3f, mount, 0.7f), (data.deployTransform, data.jumpInterval, data.mountTransform, data.mountInterval));
    }
}
