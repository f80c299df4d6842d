using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class SteadyFramesTests
{
    /// <summary>Allocates in Update when told to, and can set something going on the same frame.</summary>
    sealed class Churner : Component
    {
        public bool allocate, spawn, startRoutine, toggle;
        public object? kept;
        GameObject? pooled;

        protected override void Update()
        {
            if (allocate) kept = new byte[64];
            if (spawn) World.CreateObject("spawned");
            if (startRoutine) StartCoroutine(Wait());
            if (toggle)
            {
                if (pooled == null)
                {
                    pooled = World.CreateObject("pooled");
                    pooled.AddComponent<Pooled>();
                }
                pooled.SetActive(!pooled.ActiveSelf);
            }
        }

        static IEnumerator Wait()
        {
            yield return null;
        }
    }

    static (World World, Churner Churner) Settled()
    {
        var world = TestWorld.Create();
        var churner = world.CreateObject("churner").AddComponent<Churner>();
        // The first frames wake the object and fill the engine's own lists.
        for (var i = 0; i < 3; i++) world.Step(0.02f);
        return (world, churner);
    }

    [Fact]
    public void A_frame_that_allocates_while_nothing_begins_or_ends_is_counted_with_its_bytes_and_number()
    {
        var (world, churner) = Settled();
        var before = world.Steady.Frames;
        world.Step(0.02f);
        Assert.Equal(0, world.Steady.AllocatingFrames);
        churner.allocate = true;
        world.Step(0.02f);
        Assert.Equal(before + 2, world.Steady.Frames);
        Assert.Equal(1, world.Steady.AllocatingFrames);
        Assert.True(world.Steady.Bytes >= 64, $"{world.Steady.Bytes} bytes");
        Assert.Equal(world.Time.FrameCount, world.Steady.FirstAllocatingFrame);
        Assert.Equal((world.Steady.Last.Bytes, true), (world.Steady.Bytes, world.Steady.Last.Steady));
    }

    [Theory]
    [InlineData("spawn")]
    [InlineData("routine")]
    [InlineData("toggle")]
    [InlineData("event")]
    public void A_frame_that_makes_starts_enables_or_hears_something_is_no_steady_frame(string what)
    {
        var (world, churner) = Settled();
        // The pooled object exists before the measured frame, which only switches it on or off.
        churner.toggle = what == "toggle";
        world.Step(0.02f);
        churner.allocate = true;
        churner.spawn = what == "spawn";
        churner.startRoutine = what == "routine";
        if (what == "event") world.GetSystem<NoteOnce>();
        var frames = world.Steady.Frames;
        world.Step(0.02f);
        Assert.False(world.Steady.Last.Steady);
        Assert.Equal(frames, world.Steady.Frames);
        Assert.Equal(0, world.Steady.AllocatingFrames);
        // The same frame without the event is steady and caught (once what it set going has started).
        churner.spawn = churner.startRoutine = churner.toggle = churner.allocate = false;
        world.Step(0.02f);
        churner.allocate = true;
        world.Step(0.02f);
        Assert.Equal(1, world.Steady.AllocatingFrames);
    }

    sealed class Pooled : Component;

    /// <summary>An outside event arriving in the frame's update (an ad network's callback, say).</summary>
    sealed class NoteOnce : WorldSystem
    {
        bool noted;

        protected override void Update()
        {
            if (noted) return;
            noted = true;
            World.NoteEvent();
        }
    }
}
