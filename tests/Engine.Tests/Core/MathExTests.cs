/*
 * Pins the edge behaviour of the MathEx helpers and the vector extensions: degenerate input, angle
 * wrapping, Euler conversion and sign conventions. Angles are in degrees. Each test calls static
 * functions directly and keeps no state between cases.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class MathExTests
{
    [Fact]
    public void Zero_inputs_give_defined_results_instead_of_nan_or_exceptions()
    {
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero));
        var keep = MathEx.Euler(0, 45, 0);
        // With a zero direction the third argument comes back unchanged; the one-argument call
        // above falls back to identity.
        Assert.Equal(keep, MathEx.LookRotation(Vector3.Zero, MathEx.Up, keep));
        Assert.Equal(new Vector3(1, 0, 0), MathEx.RotateTowards(new Vector3(1, 0, 0), Vector3.Zero, 10));
        Assert.Equal(0f, MathEx.Angle(Vector3.Zero, MathEx.Forward));
        Assert.Equal(1f, MathEx.Sign(0f));
        Assert.Equal(5f, MathEx.Clamp(7f, 5f, 3f)); // min > max: no throw
        Assert.Equal(0f, MathEx.InverseLerp(2f, 2f, 2f));
        Assert.Equal(0, MathEx.Mod(5, 0));
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.0001f, 359.9999f)]
    public void Angles_normalise_into_0_to_360(float input, float expected) =>
        Assert.Equal(expected, MathEx.NormalizeAngle(input), 3);

    /// <summary>
    /// From 10 to 350 the raw difference is 340, which wraps to -20. Exactly half a turn stays +180
    /// instead of becoming -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(a, b), 3);

    [Theory]
    [InlineData(30f, 45f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(89f, 0f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Different Euler triples can describe one rotation, so the check compares the rebuilt
        // rotations and not the three numbers.
        var e = MathEx.Euler(x, y, z).EulerAngles();
        var back = MathEx.Euler(e);
        Assert.True(MathEx.Angle(MathEx.Euler(x, y, z), back) < 0.05f, $"{x},{y},{z} -> {e}");
    }

    [Fact]
    public void Signed_2d_angle_is_counter_clockwise_positive()
    {
        Assert.Equal(90f, MathEx.SignedAngle(new Vector2(1, 0), new Vector2(0, 1)), 3);
        Assert.Equal(-90f, MathEx.SignedAngle(new Vector2(1, 0), new Vector2(0, -1)), 3);
        Assert.Equal(90f, MathEx.SignedAngle(MathEx.Forward, MathEx.Right, MathEx.Up), 3);
    }
}
