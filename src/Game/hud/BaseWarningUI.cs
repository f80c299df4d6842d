using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The "BASE UNDER ATTACK!" banner of the level screen: shown while the player's base alarm is up, with
/// its indicator pointing at the headquarters from the screen's edge when they are out of sight. The
/// banner pulses while shown so it is noticed in the thick of a fight.
/// </summary>
public sealed class BaseWarningUI : Component
{
    public GameObject? banner;
    public TargetIndicator? indicator;
    public float pulseScale = 1.08f;
    public float pulsePeriod = 0.8f;

    bool shown;

    public bool IsShown => shown;

    protected override void Start() => Show(false);

    protected override void Update()
    {
        var alarm = BaseAlarm.Current;
        var wanted = alarm != null && alarm.IsUnderAttack;
        if (wanted != shown) Show(wanted);
        if (!shown) return;
        if (banner != null && pulsePeriod > 0f)
        {
            var s = 1f + (pulseScale - 1f) * (0.5f + 0.5f * MathF.Sin(World.Time.GameTime * MathF.Tau / pulsePeriod));
            banner.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
        indicator?.UpdateTargetIndicator();
    }

    void Show(bool visible)
    {
        shown = visible;
        banner?.SetActive(visible);
        if (indicator == null) return;
        indicator.GameObject.SetActive(visible);
        if (!visible) return;
        var alarm = BaseAlarm.Current;
        indicator.Init(alarm?.Transform, World.GetSystem<RenderSystem>().ActiveCamera, GetComponentInParent<Canvas>());
    }
}
