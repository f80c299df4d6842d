using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Points at a world target: over it while it is on screen (the in-sight parent), or on the screen's
/// border towards it (the out-of-sight parent, whose first child is turned to point at the target),
/// <see cref="outOfSightOffset"/> reference pixels in from the edge. A target behind the camera is
/// always on the border. The shown parent's children 1 and 2 spin and wobble every physics step.
/// </summary>
public sealed class TargetIndicator : Component
{
    public UiRect? inScreenParent;
    public UiRect? offScreenParent;
    public float outOfSightOffset = 20f;
    public Vector3 inScreenOffset;
    /// <summary>Where the edge art points at rest, in degrees counter-clockwise from the right (-90: down).</summary>
    public float edgeArtAngle = -90f;

    [ContentIgnore] public Transform? target;
    Camera? mainCamera;
    Canvas? canvasRect;
    UiRect? activeScreenParent;
    UiRect? prevActiveScreenParent;
    Routine? animateRoutine;
    UiRect? animatedParent;

    public UiRect? ActiveScreenParent => activeScreenParent;

    /// <summary>Where the indicator was put by the latest update, in logic screen pixels.</summary>
    public Vector2 IndicatorPosition { get; private set; }

    public bool IsInSight { get; private set; }

    public void Init(Transform? newTarget, Camera? camera, Canvas? canvas)
    {
        target = newTarget;
        mainCamera = camera;
        canvasRect = canvas;
    }

    /// <summary>Places the indicator for the target's current position; nothing happens without a target or camera.</summary>
    public void UpdateTargetIndicator()
    {
        if (target == null || !target.GameObject.Exists() || mainCamera == null) return;
        var screen = World.ScreenSize;
        var scale = canvasRect != null && canvasRect.ScaleFactor > 0f ? canvasRect.ScaleFactor : screen.Y / 1920f;
        var s = mainCamera.WorldToScreenPoint(target!.Position + inScreenOffset);
        var c = screen * 0.5f;
        var p = new Vector2(s.X, s.Y);
        var behind = s.Z < 0f;
        IsInSight = !behind && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
        if (!IsInSight) p = Border(p - c, behind, c, outOfSightOffset * scale) + c;
        IndicatorPosition = p;

        activeScreenParent = IsInSight ? inScreenParent : offScreenParent;
        var hidden = IsInSight ? offScreenParent : inScreenParent;
        hidden?.GameObject.SetActive(false);
        if (activeScreenParent == null) return;
        activeScreenParent.GameObject.SetActive(true);
        activeScreenParent.SetScreenPosition(p);
        if (!IsInSight && activeScreenParent.Transform.ChildCount > 0)
        {
            var d = p - c;
            var towards = MathF.Atan2(d.Y, d.X) * MathEx.Rad2Deg;
            activeScreenParent.Transform.GetChild(0).LocalRotation = MathEx.Euler(0f, 0f, towards - edgeArtAngle);
        }
        Animate();
        prevActiveScreenParent = activeScreenParent;
    }

    /// <summary>
    /// The point on the border (inset by <paramref name="inset"/> screen pixels) along <paramref name="v"/> from the centre.
    /// Our projection divides by the depth's size, so a point behind the camera is not mirrored: its
    /// offset already points the way to turn. Straight behind it points down, the way back.
    /// </summary>
    public static Vector2 Border(Vector2 v, bool behind, Vector2 halfScreen, float inset)
    {
        if (v.LengthSquared() < 1e-6f) v = behind ? -Vector2.UnitY : Vector2.UnitY;
        var hx = MathF.Max(0f, halfScreen.X - inset);
        var hy = MathF.Max(0f, halfScreen.Y - inset);
        // Whichever border the line from the centre meets first.
        if (MathF.Abs(v.X) > 0f && (v.Y == 0f || hx / MathF.Abs(v.X) < hy / MathF.Abs(v.Y)))
        {
            var px = MathEx.Sign(v.X) * hx;
            return new Vector2(px, px * v.Y / v.X);
        }
        var py = MathEx.Sign(v.Y) * hy;
        return new Vector2(py * v.X / v.Y, py);
    }

    void Animate()
    {
        if (animateRoutine is { IsRunning: true } && animatedParent == activeScreenParent) return;
        if (animateRoutine is { IsRunning: true })
        {
            StopCoroutine(animateRoutine);
            animateRoutine = null;
            return; // the next update starts one for the parent now shown
        }
        animatedParent = activeScreenParent;
        animateRoutine = StartCoroutine(CO_Animate(activeScreenParent!));
    }

    IEnumerator CO_Animate(UiRect parent)
    {
        var t = parent.Transform;
        var spin = t.ChildCount > 1 ? t.GetChild(1) : null;
        var wobble = t.ChildCount > 2 ? t.GetChild(2) : null;
        if (wobble != null) wobble.LocalRotation = Quaternion.Identity;
        var settings = GeneralSettings.instance;
        var angle = settings?.targetIndicatorUIRotationAngle ?? 50f;
        var shake = settings?.targetIndicatorUIShakeMulti ?? 0.2f;
        var spun = 0f;
        var wobbled = 0f;
        while (parent.GameObject.ActiveInHierarchy)
        {
            var step = World.Time.FixedDeltaTime * angle;
            spun = MathEx.Repeat(spun + step, 360f);
            wobbled += step * MathF.Sin(World.Time.GameTime * angle * shake);
            if (spin != null) spin.LocalRotation = MathEx.Euler(0f, 0f, spun);
            if (wobble != null) wobble.LocalRotation = MathEx.Euler(0f, 0f, wobbled);
            yield return WaitForFixedUpdate.Instance;
        }
        animateRoutine = null;
    }
}
