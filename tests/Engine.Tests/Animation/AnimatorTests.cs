/*
 * Drives Animator through its state machine: triggers, exit times, any-state transitions,
 * procedural clips and the validation of controllers. Most cases load the Pilot JSON through Load
 * and attach it in Fixture; the others build a controller in code or leave it out. Tests set
 * parameters first and then step the world, since transitions are judged during a step. The frame
 * that enters a state counts as time zero for its clip, which is why expected poses lag one step
 * behind the change.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// State graph used by Fixture. Idle leads to Walk by Speed and to Wave by trigger, Walk leads
    /// back to Idle by Speed alone, Wave leaves by time alone, and Win is reached from any state
    /// and has no way out of its own.
    /// </summary>
    const string Pilot = """
        { "defaultState": "Idle",
          "parameters": [ { "name": "Speed", "type": "Float" }, { "name": "Wave", "type": "Trigger" }, { "name": "Won", "type": "Bool" } ],
          "states": [
            { "name": "Idle", "transitions": [
                { "to": "Walk", "conditions": [ { "parameter": "Speed", "mode": "Greater", "threshold": 0.1 } ] },
                { "to": "Wave", "conditions": [ { "parameter": "Wave", "mode": "Trigger" } ] } ] },
            { "name": "Walk", "clip": { "kind": "Bob", "axis": [0, 1, 0], "amplitude": 0.5, "speed": 1 },
              "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "Speed", "mode": "Less", "threshold": 0.1 } ] } ] },
            { "name": "Wave", "transitions": [ { "to": "Idle", "exitTime": 0.5 } ] },
            { "name": "Win", "clip": { "kind": "Spin", "speed": 90 } } ],
          "anyState": [ { "to": "Win", "conditions": [ { "parameter": "Won", "mode": "True" } ] } ] }
        """;

    /// <summary>
    /// Writes the JSON as an asset file and loads it, so validation runs as it does for shipped
    /// content and errors carry a file and a path. The asset is fully read before the directory is
    /// deleted.
    /// </summary>
    static AnimatorController Load(string json)
    {
        var dir = Directory.CreateTempSubdirectory("animators");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "assets"));
            File.WriteAllText(Path.Combine(dir.FullName, "assets", "pilot.json"), json);
            return new ContentLibrary(dir.FullName).GetAsset<AnimatorController>("assets/pilot");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    static (World, Animator) Fixture()
    {
        var world = TestWorld.Create();
        var animator = world.CreateObject("pilot").AddComponent<Animator>();
        animator.controller = Load(Pilot); // assigned after Awake, as code does: adopted on first use
        return (world, animator);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var (world, animator) = Fixture();
        // The first step settles the animator in its default state before the listener is
        // attached, so the list records just the two later changes.
        world.Step(0.1f);
        Assert.Equal("Idle", animator.GetCurrentStateName());
        var changes = new List<string>();
        animator.StateChanged += (from, to) => changes.Add($"{from}>{to}");

        animator.SetTrigger("Wave");
        world.Step(0.1f);
        Assert.True(animator.IsInState("Wave"));
        Assert.False(animator.IsTriggerSet("Wave"));
        // The first 0.25 s falls short of the exit time of 0.5; the second one reaches it.
        world.Step(0.25f);
        Assert.True(animator.IsInState("Wave")); // exit time not reached
        world.Step(0.25f);
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(new[] { "Idle>Wave", "Wave>Idle" }, changes);

        // A trigger no transition of the current state uses stays set until one can consume it.
        animator.SetFloat("Speed", 1f);
        // Walk has no transition on the Wave trigger, so setting it there consumes nothing.
        world.Step(0.1f);
        Assert.True(animator.IsInState("Walk"));
        animator.SetTrigger("Wave");
        world.Step(0.1f);
        Assert.True(animator.IsTriggerSet("Wave"));
        animator.SetFloat("Speed", 0f);
        // Two steps for two transitions: Speed below 0.1 leads from Walk to Idle, and there the
        // trigger that is still set leads on to Wave.
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.True(animator.IsInState("Wave"));
    }

    [Fact]
    public void Procedural_clips_move_the_target_and_leaving_the_state_restores_its_pose()
    {
        var (world, animator) = Fixture();
        var t = animator.Transform;
        // A pose away from the origin shows that the clip adds to the authored pose instead of
        // replacing it.
        t.LocalPosition = new Vector3(1, 2, 3);
        world.Step(0.1f);
        animator.SetFloat("Speed", 1f);
        world.Step(0.125f); // enters Walk: the clip's time starts at 0 in this frame
        Assert.Equal(2f, t.LocalPosition.Y, 4);
        world.Step(0.125f);
        // One cycle per second puts the bob at an eighth of a turn: 2 + 0.5 · sin(45°) ≈ 2.354.
        Assert.Equal(2f + 0.5f * MathF.Sin(0.125f * MathF.Tau), t.LocalPosition.Y, 4);
        animator.SetFloat("Speed", 0f);
        world.Step(0.1f);
        // Exact equality, without a tolerance: the pose is put back as it was stored, so repeated
        // state changes add no rounding drift.
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);

        animator.SetBool("Won", true); // from any state
        // The first step enters Win with the clip at time 0 and the second turns it by 90 · 0.25 =
        // 22.5 degrees.
        world.Step(0.25f);
        world.Step(0.25f);
        Assert.True(animator.IsInState("Win"));
        var yaw = t.LocalRotation.EulerAngles().Y;
        Assert.Equal(22.5f, yaw, 2); // 90°/s for the quarter second after the entry frame
        world.Step(0.25f);
        Assert.True(animator.IsInState("Win")); // an any-state transition does not re-enter its own target
    }

    [Fact]
    public void Without_a_controller_it_stores_parameters_and_plays_any_state_name()
    {
        var world = TestWorld.Create();
        var animator = world.CreateObject("unit").AddComponent<Animator>();
        // Reading a parameter that was never set gives 0 or false instead of throwing.
        Assert.Equal(0f, animator.GetFloat("Missing"));
        Assert.False(animator.GetBool("Missing"));
        animator.SetFloat("WinBlend", 0.5f);
        animator.SetInteger("Level", 3);
        animator.SetBool("Grounded", true);
        // With no controller there is no list of states to check against, so any name is accepted
        // and becomes the current state.
        animator.Play("PlayerCamera");
        world.Step(0.1f);
        Assert.Equal(0.5f, animator.GetFloat("WinBlend"));
        Assert.Equal(3, animator.GetInteger("Level"));
        Assert.True(animator.GetBool("Grounded"));
        Assert.True(animator.IsInState("PlayerCamera"));
    }

    /// <summary>
    /// Controllers made in code skip the content loader, so the animator itself has to check them
    /// and link names to states when it first needs them.
    /// </summary>
    [Fact]
    public void A_controller_built_in_code_is_checked_and_resolved_on_first_use()
    {
        var world = TestWorld.Create();
        var animator = world.CreateObject("door").AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            defaultState = "Shut",
            parameters = new[] { new AnimatorParameter { name = "Open", type = AnimatorParameterType.Trigger } },
            states = new[]
            {
                new AnimatorState { name = "Shut", transitions = new[] { new AnimatorTransition { to = "Wide", conditions = new[] { new AnimatorCondition { parameter = "Open" } } } } },
                new AnimatorState { name = "Wide" },
            },
        };
        // SetTrigger counts as a first use: it comes before any step, and the trigger is still
        // there when the step evaluates Shut.
        animator.SetTrigger("Open");
        world.Step(0.1f);
        Assert.True(animator.IsInState("Wide"));

        var broken = world.CreateObject("broken").AddComponent<Animator>();
        broken.controller = new AnimatorController { states = new[] { new AnimatorState { name = "A", transitions = new[] { new AnimatorTransition { to = "B" } } } } };
        // The assignment above does not throw although state "B" is missing; the error comes with
        // the first use.
        Assert.Throws<ContentError>(() => broken.Play("A"));
    }

    /// <summary>
    /// Each row breaks one rule: a transition target that does not exist, a repeated state name, an
    /// unknown default state, an undeclared parameter, a mode that does not suit the parameter's
    /// type, and an unknown clip kind. For a repeated name the second occurrence is reported, and
    /// for the mismatch the path names the mode, not the parameter.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "B" } ] } ] }""", "$.states[0].transitions[0].to")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "$.states[1].name")]
    [InlineData("""{ "defaultState": "Z", "states": [ { "name": "A" } ] }""", "$.defaultState")]
    [InlineData("""{ "states": [ { "name": "A" } ], "anyState": [ { "to": "A", "conditions": [ { "parameter": "Nope" } ] } ] }""", "$.anyState[0].conditions[0].parameter")]
    [InlineData("""{ "parameters": [ { "name": "Speed" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Speed", "mode": "Trigger" } ] } ] } ] }""", "$.states[0].transitions[0].conditions[0].mode")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "kind": "Wobble" } } ] }""", "$.states[0].clip.kind")]
    public void A_broken_controller_is_a_content_error_at_the_faulty_field(string json, string path)
    {
        var e = Assert.Throws<ContentError>(() => Load(json));
        // The asset is requested without an extension, but the error names the real file with
        // ".json".
        Assert.Equal("assets/pilot.json", e.File);
        Assert.Equal(path, e.JsonPath);
    }
}
