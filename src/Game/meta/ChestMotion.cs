using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>Where the chest panel's chest stands at one moment: raised by <see cref="Rise"/>, scaled, turned about the vertical axis, its lid turned back.</summary>
public readonly record struct ChestPose(float Rise, Vector3 Scale, float Yaw, float Lid, bool Sparkles)
{
    /// <summary>The opened chest at rest: down, stretched a little, lid thrown back.</summary>
    public static readonly ChestPose Rest = new(0f, new Vector3(1f, 1.2f, 1f), 540f, ChestMotion.OpenLid, true);
}

/// <summary>
/// The chest's entrance and its shake on each tap, as poses over real time. Entrance: it spins 540° while
/// it grows from nothing and rises 100 units, drops back, squashes, stretches, and as the stretch begins
/// the sparkles show and the lid swings back to −200° (that moment is <see cref="EntranceOpenAt"/>, when
/// the cards are granted). Tap: a hop with a stretch while the lid bounces to −170° and back, then a squash
/// and the rest stretch. A tap during a running shake starts it again from the rest pose.
/// </summary>
public sealed class ChestMotion
{
    public const float OpenLid = -200f;
    public const float Height = 100f;
    /// <summary>Seconds from the entrance's start until the lid is fully open.</summary>
    public const float EntranceOpenAt = 0.9f + 0.25f + 0.4f;
    /// <summary>Seconds the entrance runs (the last stretch settles after the lid).</summary>
    public const float EntranceLength = 0.9f + 0.75f;
    /// <summary>Seconds a tap's shake runs.</summary>
    public const float TapLength = 0.25f + 0.35f + 0.25f + 0.25f;

    static readonly Vector3 Squash = new(1.1f, 0.8f, 1.1f);
    static readonly Vector3 Stretch = new(1f, 1.5f, 1f);
    static readonly Vector3 Settled = new(1f, 1.2f, 1f);

    double start = double.NaN, tapStart = double.NaN;

    public bool Started => !double.IsNaN(start);

    public void Begin(double now) { start = now; tapStart = double.NaN; }

    public void Tap(double now) => tapStart = now;

    /// <summary>Whether the lid is open at <paramref name="now"/> (the entrance is done with it).</summary>
    public bool IsOpen(double now) => Started && now - start >= EntranceOpenAt;

    /// <summary>Whether a tap's shake still runs at <paramref name="now"/>.</summary>
    public bool Shaking(double now) => !double.IsNaN(tapStart) && now - tapStart < TapLength;

    public ChestPose PoseAt(double now)
    {
        if (!Started) return new ChestPose(0f, Vector3.Zero, 0f, 0f, false);
        if (!double.IsNaN(tapStart) && now >= tapStart) return TapPose((float)(now - tapStart));
        return EntrancePose((float)(now - start));
    }

    public static ChestPose EntrancePose(float t)
    {
        if (t < 0.9f)
        {
            // Spin, grow and rise together; the spin and the growth end first, then the drop back.
            var grow = Easing.Evaluate(Ease.OutQuad, t / 0.5f);
            var rise = t < 0.8f ? Height * Easing.Evaluate(Ease.OutQuad, t / 0.8f) : Height * (1f - (t - 0.8f) / 0.1f);
            return new ChestPose(rise, Vector3.One * grow, 540f * MathEx.Clamp01(t / 0.5f), 0f, false);
        }
        var s = t - 0.9f;
        Vector3 scale;
        if (s < 0.25f) scale = Vector3.Lerp(Vector3.One, Squash, Easing.Evaluate(Ease.OutQuad, s / 0.25f));
        else if (s < 0.5f) scale = Vector3.Lerp(Squash, Stretch, Easing.Evaluate(Ease.OutQuad, (s - 0.25f) / 0.25f));
        else scale = Vector3.Lerp(Stretch, Settled, Easing.Evaluate(Ease.OutQuad, (s - 0.5f) / 0.25f));
        var lid = s < 0.25f ? 0f : OpenLid * MathEx.Clamp01((s - 0.25f) / 0.4f);
        return new ChestPose(0f, scale, 540f, lid, s >= 0.25f);
    }

    public static ChestPose TapPose(float t)
    {
        var rest = ChestPose.Rest;
        if (t < 0.25f)
        {
            var k = Easing.Evaluate(Ease.OutQuart, t / 0.25f);
            return rest with { Rise = Height * k, Scale = new Vector3(1f, MathEx.Lerp(rest.Scale.Y, 1.5f, Easing.Evaluate(Ease.OutQuad, t / 0.25f)), 1f) };
        }
        if (t < 0.6f)
        {
            var u = (t - 0.25f) / 0.35f;
            return rest with
            {
                Rise = Height * (1f - Easing.Evaluate(Ease.InQuint, u)),
                Lid = MathEx.Lerp(OpenLid, -170f, Easing.Evaluate(Ease.OutQuart, u)),
                Scale = new Vector3(1f, MathEx.Lerp(1.5f, 1.2f, Easing.Evaluate(Ease.OutQuad, u)), 1f),
            };
        }
        var v = t - 0.6f;
        var lid = MathEx.Lerp(-170f, OpenLid, Easing.Evaluate(Ease.InQuint, MathEx.Clamp01(v / 0.15f)));
        var scale = v < 0.25f
            ? Vector3.Lerp(Settled, Squash, Easing.Evaluate(Ease.OutQuad, v / 0.25f))
            : Vector3.Lerp(Squash, Settled, Easing.Evaluate(Ease.OutQuad, MathEx.Clamp01((v - 0.25f) / 0.25f)));
        return rest with { Lid = lid, Scale = scale };
    }
}
