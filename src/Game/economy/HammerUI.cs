using Engine;
using Engine.UI;

/// <summary>The HUD's hammer counter; the level manager sets its text whenever the count changes.</summary>
public sealed class HammerUI : Component
{
    public UiText? label;

    protected override void Awake() => label ??= GetComponentInChildren<UiText>(includeInactive: true);

    protected override void Start()
    {
        if (label != null && GameManager.instance is { } gm) label.SetValue(gm.PlayerHammerCnt);
    }

    public void SetHammerCountText(string text)
    {
        if (label != null) label.Text = text;
    }
}
