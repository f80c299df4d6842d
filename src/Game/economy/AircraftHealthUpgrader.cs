using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// The aircraft's maximum health. Its curve starts from the assembled health (not from an authored
/// number), so the embarked aircraft's health is never overwritten and a level-up adds to it. Each
/// change widens the floating health bar a little and shows it for a moment.
/// </summary>
public sealed class AircraftHealthUpgrader : AircraftUpgraderBase, IAssembledHealthSeed
{
    public Transform? healthBarCanvas;
    public float healthBarIncreaseMin = 1f;
    public float healthBarIncreaseMax = 1.4f;
    public float healthBarScaleUpDuration = 0.5f;

    HealthComponent? aircraftHealthComponent;
    TweenHandle barTween;
    Aircraft? aircraft;
    Action? hideBar;

    protected override void Start()
    {
        aircraftHealthComponent = GetComponent<HealthComponent>();
        if (aircraftHealthComponent != null && baseValue <= 0f) SeedFromHealth();
    }

    /// <summary>Takes the aircraft's current maximum health as level 0 (assembly calls this once it set the health).</summary>
    public void SeedFromHealth()
    {
        aircraftHealthComponent ??= GetComponent<HealthComponent>();
        if (aircraftHealthComponent == null || aircraftHealthComponent.MaxHealth <= 0f) return;
        Reseed(aircraftHealthComponent.MaxHealth);
        Upgrade(0);
    }

    public override void Upgrade(int increaseAmount)
    {
        base.Upgrade(increaseAmount);
        if (aircraftHealthComponent == null || upgradeAmount <= 0f) return;
        aircraftHealthComponent.UpgradeHealth(upgradeAmount);
        if (increaseAmount > 0) WidenBar();
    }

    void WidenBar()
    {
        if (healthBarCanvas == null) return;
        var s = healthBarIncreaseMin + (healthBarIncreaseMax - healthBarIncreaseMin) * GetLevelPercent();
        barTween.Kill();
        // The bar shows while it widens, so the player sees what the level bought.
        aircraft ??= GetComponent<Aircraft>();
        aircraft?.SetHealtBarVisibility(true);
        hideBar ??= HideBar;
        var scale = healthBarCanvas.LocalScale;
        var tweens = World.Tweens();
        barTween = tweens.Sequence()
            .Append(tweens.Scale(healthBarCanvas, new Vector3(s, scale.Y, scale.Z), healthBarScaleUpDuration))
            .AppendInterval(healthBarScaleUpDuration * 2f)
            .AppendCallback(hideBar)
            .Handle;
    }

    void HideBar() => aircraft?.SetHealtBarVisibility(false);

    protected override void OnDestroy() => barTween.Kill();
}
