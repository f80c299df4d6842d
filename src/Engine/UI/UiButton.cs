namespace Engine.UI;

/// <summary>
/// Clicks when the pointer goes down on it and comes up on it again (both may happen in one frame);
/// a drag that begins on it goes to the scroll area or draggable above it instead, and cancels the
/// click. While held it shrinks and darkens its subtree; when it cannot be used (its own
/// <see cref="interactable"/> or a group's) the subtree is greyed and presses on it do nothing, though
/// it still keeps them from reaching the world behind.
/// </summary>
public sealed class UiButton : UiElement
{
    public bool interactable = true;
    /// <summary>A or Enter with nothing focused presses this one before the first button in drawing order (a screen's main action).</summary>
    public bool isDefault;
    public float pressedScale = UiTheme.PressedScale;
    public float pressedShade = UiTheme.PressedShade;

    float press;

    /// <summary>Click listeners; game code wires them (content cannot).</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>The pointer went down on the usable button.</summary>
    public UiEvent OnDown { get; } = new();

    /// <summary>Held with the pointer over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Usable now: enabled, active, its own flag and every group above it (from the latest layout).</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            var r = Rect;
            return !r.IsLaidOut || r.Canvas!.Nodes[r.NodeIndex].Interactable;
        }
    }

    internal float CurrentShade => 1f + (pressedShade - 1f) * press;

    /// <summary>Clicks from code (tutorials, bots); ignored when the button is not usable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        Fire();
        return true;
    }

    /// <summary>Every click, from the pointer or from code: the system's hook hears it, then the listeners.</summary>
    internal void Fire()
    {
        World.GetSystem<UiSystem>().RaiseClicked(this);
        OnClick.Invoke(World);
    }

    /// <summary>Eases the press feedback towards its target on unscaled time, so paused menus animate too.</summary>
    internal void Animate(float unscaledDelta)
    {
        var target = IsPressed ? 1f : 0f;
        if (press == target) return;
        press = MathEx.MoveTowards(press, target, unscaledDelta / UiTheme.PressSeconds);
        Rect.FeedbackScale = 1f + (pressedScale - 1f) * press;
    }

    protected override void OnEnable() => World.GetSystem<UiSystem>().Buttons.Add(this);

    protected override void OnDisable()
    {
        World.GetSystem<UiSystem>().Buttons.Remove(this);
        IsPressed = false;
        press = 0f;
        Rect.FeedbackScale = 1f;
    }
}
