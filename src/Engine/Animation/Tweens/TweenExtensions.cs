using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Fluent settings for any tween; each returns the same tween so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        tween.easeCurve = null;
        return tween;
    }

    /// <summary>Eases by a curve: its key range is mapped onto the cycle, its value is the progress.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.easeCurve = curve;
        return tween;
    }

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.ThrowIfNested("the loops");
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Use a positive count, or -1 for endless loops.");
        tween.loops = loops;
        tween.loopType = type;
        return tween;
    }

    /// <summary>Seconds before the tween starts (it reads its start values after the delay).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ThrowIfNested("the delay");
        tween.delay = MathF.Max(0f, seconds);
        return tween;
    }

    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Runs on unscaled time: on through pauses and slow motion.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Whether the tween dies after completing (default true). Keep it alive to restart it later.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.relative = relative;
        return tween;
    }

    /// <summary>Kills the tween once this object is destroyed, in any state: OnKill runs, OnComplete does not (transform tweens link themselves).</summary>
    public static T SetLink<T>(this T tween, EngineObject? link) where T : Tween
    {
        tween.link = link;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }

    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.DoPause();
        return tween;
    }

    public static T Play<T>(this T tween) where T : Tween
    {
        tween.DoPlay();
        return tween;
    }

    /// <summary>Back to the start values, playing again from the beginning (with the delay by default).</summary>
    public static T Restart<T>(this T tween, bool includeDelay = true) where T : Tween
    {
        tween.DoRestart(includeDelay);
        return tween;
    }
}

/// <summary>Shortcuts: <c>transform.TweenMove(to, 1f).SetEase(Ease.OutBack)</c>.</summary>
public static class TweenExtensions
{
    public static TweenSystem Tweens(this World world) => world.GetSystem<TweenSystem>();

    static TweenSystem Of(Transform t) => t.GameObject.World.GetSystem<TweenSystem>();

    public static Tweener TweenMove(this Transform t, Vector3 to, float duration) => Of(t).Move(t, to, duration);

    public static Tweener TweenMoveLocal(this Transform t, Vector3 to, float duration) => Of(t).MoveLocal(t, to, duration);

    public static Tweener TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) => Of(t).Rotate(t, euler, duration, mode);

    public static Tweener TweenRotate(this Transform t, Quaternion to, float duration) => Of(t).Rotate(t, to, duration);

    public static Tweener TweenRotateLocal(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) => Of(t).RotateLocal(t, euler, duration, mode);

    public static Tweener TweenScale(this Transform t, Vector3 to, float duration) => Of(t).Scale(t, to, duration);

    public static Tweener TweenScale(this Transform t, float to, float duration) => Of(t).Scale(t, to, duration);

    public static Tweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).ShakePosition(t, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Of(t).ShakeRotation(t, duration, strength, vibrato, randomness, fadeOut);

    public static Tweener TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10, bool orientToPath = false, bool local = false) =>
        Of(t).Path(t, waypoints, duration, resolution, orientToPath, local);

    public static Tweener TweenColor(this MeshRenderer r, Color to, float duration) => r.World.GetSystem<TweenSystem>().Color(r, to, duration);

    public static Tweener TweenFade(this MeshRenderer r, float alpha, float duration) => r.World.GetSystem<TweenSystem>().Fade(r, alpha, duration);

    /// <summary>Kills every tween on this transform (or with this id); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Of(t).Kill(t, complete);
}
