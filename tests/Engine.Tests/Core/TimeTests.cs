/*
 * Drives a world's clock through Step and through its settings, checking both what is accepted and
 * what is refused. Each refusal test catches the exception, compares the clock's state with known
 * values, then steps the same world again to show that it still runs. Every case builds its own
 * world, so no clock state carries over between them.
 */
namespace Engine.Tests.Core;

public class TimeTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0.02f)]
    public void A_frame_time_that_is_negative_or_not_finite_is_refused_and_leaves_the_clocks_as_they_were(float frame)
    {
        var world = TestWorld.Create();
        world.Step(0.02f);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => world.Step(frame));

        Assert.Contains("frame time", e.Message);
        // The cast matters: RealTime compares as a double, and 0.02f widened is not equal to the
        // double 0.02.
        Assert.Equal((1, 0.02f, (double)0.02f), (world.Time.FrameCount, world.Time.GameTime, world.Time.RealTime));
        world.Step(0.02f);
        Assert.Equal(0.04f, world.Time.GameTime, 5);
    }

    [Fact]
    public void A_frame_of_zero_seconds_is_a_frame_without_time()
    {
        // A windowed host's first frame has no length yet.
        var world = TestWorld.Create();
        var steps = 0;
        world.CreateObject("counter").AddComponent(new FixedCounter(() => steps++));

        world.Step(0f);

        // The frame is counted, yet no game time passes and FixedUpdate is not called.
        Assert.Equal((1, 0f, 0), (world.Time.FrameCount, world.Time.GameTime, steps));
    }

    sealed class FixedCounter(Action step) : Component
    {
        protected override void FixedUpdate() => step();
    }

    public static TheoryData<string, float> BadSettings => new()
    {
        { "FixedDeltaTime", 0f }, { "FixedDeltaTime", -0.02f }, { "FixedDeltaTime", float.NaN }, { "FixedDeltaTime", float.PositiveInfinity },
        { "MaximumDeltaTime", 0f }, { "MaximumDeltaTime", -1f }, { "MaximumDeltaTime", float.NaN }, { "MaximumDeltaTime", float.PositiveInfinity },
        { "BaseTimeScale", float.NaN }, { "BaseTimeScale", float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Clock_settings_that_would_stall_or_poison_the_frame_loop_are_refused(string setting, float value)
    {
        var world = TestWorld.Create();
        var time = world.Time;
        // The last arm takes any other name as BaseTimeScale, so a new setting in BadSettings
        // needs its own arm here.
        Action set = setting switch
        {
            "FixedDeltaTime" => () => time.FixedDeltaTime = value,
            "MaximumDeltaTime" => () => time.MaximumDeltaTime = value,
            _ => () => time.BaseTimeScale = value,
        };

        var e = Assert.Throws<ArgumentOutOfRangeException>(set);

        Assert.Contains(setting, e.Message);
        Assert.Equal((Time.DefaultFixedDeltaTime, 1f / 3f, 1f), (time.FixedDeltaTime, time.MaximumDeltaTime, time.BaseTimeScale));
        // 0.04 is under the 1/3 maximum and the scale is 1, so game time gains the whole frame.
        world.Step(0.04f);
        Assert.Equal(0.04f, time.GameTime, 5);
    }
}
