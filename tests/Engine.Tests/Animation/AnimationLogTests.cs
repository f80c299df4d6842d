/*
 * Captures what the tween and animator code logs when something goes wrong, by putting a
 * collecting delegate in the static Log.Sink for the length of one test. Each test saves the old
 * sink first and puts it back in a finally block, so an exception cannot leave later tests logging
 * into a forgotten list. The checks then cover both the message and the state left behind.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

/// <summary>Tests that capture the log of their own run.</summary>
public class AnimationLogTests
{
    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_carry_on()
    {
        var world = new World(); // callbacks log instead of rethrowing
        var t = world.CreateObject("a").Transform;
        var errors = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Error && message.Contains("Tween")) errors.Add(message); };
        try
        {
            t.TweenMove(Vector3.One, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
            var other = world.CreateObject("b").Transform;
            other.TweenMove(Vector3.One, 0.5f);
            // Four steps make 0.5 seconds: the throwing tween completes at 0.25, and the other
            // must still reach its end at 0.5.
            for (var i = 0; i < 4; i++) world.Step(0.125f);
            Assert.Equal(Vector3.One, other.Position);
            Assert.Single(errors);
            Assert.Contains("boom", errors[0]);
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void Playing_a_state_the_controller_lacks_is_refused_with_a_warning()
    {
        var world = TestWorld.Create();
        var animator = world.CreateObject("pilot").AddComponent<Animator>();
        animator.controller = new AnimatorController { defaultState = "Idle", states = new[] { new AnimatorState { name = "Idle" } } };
        var warnings = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning && message.Contains("Animator")) warnings.Add(message); };
        try
        {
            animator.Play("Fly");
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Contains("Fly", Assert.Single(warnings));
    }
}
