using Engine;
using Engine.UI;

/// <summary>The HUD's metal counter: the level's gathered resources, reformatted only when they change.</summary>
public sealed class ResourceUI : Component
{
    public UiText? label;

    protected override void Awake() => label ??= GetComponentInChildren<UiText>(includeInactive: true);

    protected override void LateUpdate()
    {
        if (label != null && GameManager.instance is { } gm) label.SetValue((int)gm.GatheredResourceAmount);
    }
}
