/*
 * Turns linear progress into an eased weight with stateless float arithmetic; the camera blend
 * rules use it for their sine styles. Evaluate settles progress at or beyond either end, then
 * picks a formula by Ease. The power, expo, circ, back and elastic families each build on one In
 * shape: Out flips it, and InOut joins a half-size In to a half-size Out at t = 0.5. Bounce works
 * the other way round, with Out as its base shape.
 */
namespace Engine.Animation;

/// <summary>Standard easing curves; "In" starts slow, "Out" ends slow, "InOut" does both.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Maps linear progress t in [0, 1] to eased progress. Every curve gives exactly 0 at t = 0 and 1 at
/// t = 1; back and elastic overshoot in between. Out curves mirror In curves: Out(t) = 1 - In(1 - t).
/// </summary>
public static class Easing
{
    /// <summary>How far back curves overshoot (about 10 %).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// The overshoot argument reaches only the back curves; at 0, InBack becomes plain t cubed. An
    /// Ease value outside the enum falls back to linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // Callers may pass unclamped progress, such as elapsed time over duration. These returns
        // also keep the ends free of rounding error from the formulas.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOutPower(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPower(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPower(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPower(t, 5);
            case Ease.InExpo: return InExpo(t);
            case Ease.OutExpo: return 1f - InExpo(1f - t);
            case Ease.InOutExpo: return t < 0.5f ? InExpo(2f * t) / 2f : 1f - InExpo(2f - 2f * t) / 2f;
            case Ease.InCirc: return InCirc(t);
            case Ease.OutCirc: return 1f - InCirc(1f - t);
            case Ease.InOutCirc: return t < 0.5f ? InCirc(2f * t) / 2f : 1f - InCirc(2f - 2f * t) / 2f;
            case Ease.InBack: return InBack(t, overshoot);
            case Ease.OutBack: return 1f - InBack(1f - t, overshoot);
            case Ease.InOutBack:
                // The usual 1.525 factor keeps the overshoot of each half similar to the one-sided curves.
                var s = overshoot * 1.525f;
                // With the default overshoot s is about 2.595, so InBack dips to about -0.2, and
                // halving makes that -0.1, as in the one-sided curve.
                return t < 0.5f ? InBack(2f * t, s) / 2f : 1f - InBack(2f - 2f * t, s) / 2f;
            case Ease.InElastic: return InElastic(t);
            case Ease.OutElastic: return 1f - InElastic(1f - t);
            case Ease.InOutElastic: return t < 0.5f ? InElastic(2f * t) / 2f : 1f - InElastic(2f - 2f * t) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // At t = 0.25, OutBounce(0.5) is 0.765625, giving about 0.117; t = 0.75 gives the
            // mirrored 0.883.
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1, since r starts as x.
    /// </summary>
    static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    static float InOutPower(float t, int n) => t < 0.5f ? Pow(2f * t, n) / 2f : 1f - Pow(2f - 2f * t, n) / 2f;

    // 2^(10t-10) is 2^-10 at t = 0; shifting by that keeps the exact 0 the contract promises.
    static float InExpo(float t) => (MathF.Pow(2f, 10f * t - 10f) - 0.0009765625f) / (1f - 0.0009765625f);

    /// <summary>
    /// Max keeps rounding from handing Sqrt a negative number.
    /// </summary>
    static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    /// <summary>
    /// Negative while t &lt; s / (s + 1), about 0.63 by default.
    /// </summary>
    static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    static float InElastic(float t)
    {
        // The formula alone would give about -0.0005 at 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c4 = 2f * MathF.PI / 3f;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * c4);
    }

    static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first parabola reaches 1 at t = 1 / d1; the later ones dip to
        // 0.75, 0.9375 and 0.984375 and meet at 1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
