using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The gamepad (and the keyboard: Enter or Space for A, the arrow keys) on the interface: A clicks the focused button, or the panel's
/// default button (<see cref="UiButton.isDefault"/>), else the first button (in drawing order) of the topmost panel when nothing has focus; the pad's arrows put the focus on the highest control, then
/// move it to the nearest control that way, and left and right step a focused slider by a twentieth of
/// its range. Only controls a click at
/// their centre would reach take part, so a dimmed screen behind a panel is out of reach, and of those
/// only the ones of the panel on top (see <see cref="CollectFocusable"/>). The focus ring shows once the pad has moved it and
/// hides when the mouse presses.
/// </summary>
public sealed partial class UiSystem
{
    const int SliderSteps = 20;

    readonly List<UiRect> focusable = new();
    bool centreIsWorld;

    /// <summary>False while the game steers with the stick, the pad's buttons or the arrow keys (a flight); set each frame by whoever knows.</summary>
    public bool GamepadNavigation { get; set; } = true;

    /// <summary>The control the gamepad acts on: a button or a slider, or null.</summary>
    public UiRect? Focused { get; private set; }

    /// <summary>The ring around <see cref="Focused"/> is drawn (the pad moved it, and the mouse has not pressed since).</summary>
    public bool FocusShown { get; private set; }

    void ClearFocus()
    {
        Focused = null;
        FocusShown = false;
    }

    void HandleGamepad()
    {
        if (!GamepadNavigation)
        {
            ClearFocus();
            return;
        }
        var input = World.Input;
        if (Focused != null && !Reachable(Focused)) Focused = null;
        // The keyboard drives the same focus: Enter or Space for A, the arrow keys for the pad's arrows.
        var a = input.GetButtonDown(GamepadButton.A) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var step = Vector2.Zero;
        if (input.GetButtonDown(GamepadButton.Up) || input.GetKeyDown(Key.Up)) step.Y += 1f;
        if (input.GetButtonDown(GamepadButton.Down) || input.GetKeyDown(Key.Down)) step.Y -= 1f;
        if (input.GetButtonDown(GamepadButton.Left) || input.GetKeyDown(Key.Left)) step.X -= 1f;
        if (input.GetButtonDown(GamepadButton.Right) || input.GetKeyDown(Key.Right)) step.X += 1f;
        if (!a && step == Vector2.Zero) return;

        CollectFocusable();
        if (focusable.Count == 0) return;
        if (Focused != null && !focusable.Contains(Focused)) Focused = null;

        if (a)
        {
            var target = Focused?.Button ?? FirstButton();
            target?.Click();
            return;
        }
        FocusShown = true;
        if (Focused == null)
        {
            Focused = Highest();
            return;
        }
        if (step.Y == 0f && Focused.Slider is { } slider)
        {
            var span = slider.maxValue - slider.minValue;
            var delta = span / SliderSteps;
            if (slider.wholeNumbers) delta = MathF.Max(1f, MathF.Round(delta));
            slider.Value += step.X * delta;
            return;
        }
        Focused = Nearest(Focused, step) ?? Focused;
    }

    /// <summary>Where the arrows start: the control highest on screen, the leftmost of a row.</summary>
    UiRect Highest()
    {
        var best = focusable[0];
        for (var i = 1; i < focusable.Count; i++)
        {
            var c = focusable[i].ScreenRect.Center;
            var b = best.ScreenRect.Center;
            if (c.Y > b.Y + 1f || MathF.Abs(c.Y - b.Y) <= 1f && c.X < b.X) best = focusable[i];
        }
        return best;
    }

    UiButton? FirstButton()
    {
        for (var i = 0; i < focusable.Count; i++)
            if (focusable[i].Button is { isDefault: true } main) return main;
        // With the world at the centre no panel is on top: a screen's main action on a lower canvas still
        // comes before the first button of a strip above it (the tab bar over the overworld).
        if (centreIsWorld)
            for (var c = canvases.Count - 1; c >= 0; c--)
            {
                if (!canvases[c].IsCurrent) continue;
                var nodes = canvases[c].Nodes;
                for (var i = 0; i < nodes.Count; i++)
                    if (nodes[i].Rect.Button is { isDefault: true } main && Reachable(nodes[i].Rect)) return main;
            }
        for (var i = 0; i < focusable.Count; i++)
            if (focusable[i].Button != null) return focusable[i].Button;
        return null;
    }

    /// <summary>
    /// The usable, reachable buttons and sliders of the panel on top, in drawing order: the canvas of the
    /// interface at the screen's centre (a menu and its dim), so a strip above it (a banner) does not take
    /// the pad; with the world at the centre, the highest canvas that has any.
    /// </summary>
    void CollectFocusable()
    {
        focusable.Clear();
        var centre = Raycast(World.ScreenSize * 0.5f);
        centreIsWorld = centre == null;
        if (centre != null) CollectFrom(centre.Canvas!);
        for (var c = canvases.Count - 1; c >= 0 && focusable.Count == 0; c--)
            if (canvases[c].IsCurrent) CollectFrom(canvases[c]);
    }

    void CollectFrom(Canvas canvas)
    {
        var nodes = canvas.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var r = nodes[i].Rect;
            if ((r.Button != null || r.Slider != null) && Reachable(r)) focusable.Add(r);
        }
    }

    bool Reachable(UiRect r)
    {
        if (!r.IsLaidOut || !r.Canvas!.IsCurrent) return false;
        if (r.Button != null) { if (!r.Button.IsInteractable) return false; }
        else if (r.Slider == null || !r.Slider.IsActiveAndEnabled || !r.Slider.interactable || !Interactable(r)) return false;
        for (var hit = Raycast(r.ScreenRect.Center); hit != null; hit = Up(hit))
        {
            if (hit == r) return true;
            if (hit.Button != null && hit.Button.IsActiveAndEnabled || hit.Slider != null && hit.Slider.IsActiveAndEnabled) return false;
        }
        return false;
    }

    /// <summary>The control nearest to <paramref name="from"/> in the direction of <paramref name="step"/>; sideways distance counts double.</summary>
    UiRect? Nearest(UiRect from, Vector2 step)
    {
        var direction = Vector2.Normalize(step);
        var origin = from.ScreenRect.Center;
        UiRect? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < focusable.Count; i++)
        {
            var r = focusable[i];
            if (r == from) continue;
            var d = r.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = r;
            }
        }
        return best;
    }
}
