/*
 * Checks the easing functions by properties they share and by a few known values. The first test
 * runs over the whole Ease enum and pins the ends and the clamping, the second relates the In, Out
 * and InOut forms of a family to each other, and the third fixes absolute numbers that symmetry
 * alone cannot.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is covered without touching this test.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_even_for_out_of_range_input(Ease ease)
    {
        // The ends are compared exactly, because an animation that finishes has to land on its
        // target value and not beside it.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Just inside the ends the curve is continuous with them (no jump from a wrong constant).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData("Sine")]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Back")]
    [InlineData("Elastic")]
    [InlineData("Bounce")]
    public void Out_mirrors_in_and_in_out_joins_two_halves(string family)
    {
        // The names are put together from the family, so an enum member has to keep the In, Out
        // and InOut prefixes to be found.
        var inEase = Enum.Parse<Ease>("In" + family);
        var outEase = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        // Out is In turned by half a turn: for Quad at t = 0.25 both sides give 1 - 0.75² =
        // 0.4375.
        foreach (var t in new[] { 0.1f, 0.25f, 0.4f, 0.7f, 0.9f })
            Assert.Equal(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 4);
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 4);
        // Back's in-out half uses a larger overshoot on purpose; the other halves are the In curve squeezed.
        if (family != "Back")
            Assert.Equal(Easing.Evaluate(inEase, 0.6f) / 2f, Easing.Evaluate(inOut, 0.3f), 4);
    }

    [Fact]
    public void Known_values_pin_the_formulas()
    {
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
        // 1 - (1 - 0.5)³ = 0.875.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutCubic, 0.5f), 5);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f, "in-back dips below 0 first");
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f, "out-back overshoots 1");
        // The curve first touches 1 at t = 1 / 2.75, falls back to 0.75 at t = 1.5 / 2.75 ≈ 0.545
        // and then rises again.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutBounce, 1f / 2.75f * 1.5f), 3); // the first bounce's peak
    }
}
