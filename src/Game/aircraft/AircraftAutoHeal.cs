using System.Collections;
using Engine;

/// <summary>
/// Heals the aircraft to full, a point every 0.1 s, starting 1 s after a hit that left it below half
/// health; any hit stops the healing.
/// </summary>
public sealed class AircraftAutoHeal : Component
{
    public float autoHealInitWaitDuration = 1f;
    public float autoHealAmount = 1f;
    public float autoHealTickRateInSec = 0.1f;
    public float autoHealStartPercent = 0.5f;

    [ContentIgnore] public bool bIsAutoHealActive;
    HealthComponent? healthComp;
    IFillable[] healthImage = Array.Empty<IFillable>();
    GameObject? barObject;
    Routine? autoHealWaitRoutine;
    readonly WaitForSeconds initWait = new(1f);
    readonly WaitForSeconds tickWait = new(0.1f);

    public Action? OnAutoHeal;

    public bool IsAutoHealActive => bIsAutoHealActive;

    public void Setup(HealthComponent health, IFillable[] images, GameObject? bar)
    {
        healthComp = health;
        healthImage = images;
        barObject = bar;
    }

    public void InitalizeAutoHeal()
    {
        bIsAutoHealActive = false;
        // A killing hit stops a heal like any hit, but a wreck arms none (heals of the dead are ignored anyway).
        if (healthComp == null || !healthComp.IsAlive || healthComp.GetPercent() >= autoHealStartPercent) return;
        if (autoHealWaitRoutine is { IsRunning: true }) StopCoroutine(autoHealWaitRoutine);
        autoHealWaitRoutine = StartCoroutine(CO_WaitThenHeal());
    }

    public void Reset()
    {
        if (autoHealWaitRoutine is { IsRunning: true }) StopCoroutine(autoHealWaitRoutine);
        bIsAutoHealActive = false;
    }

    IEnumerator CO_WaitThenHeal()
    {
        initWait.Seconds = autoHealInitWaitDuration;
        yield return initWait;
        bIsAutoHealActive = true;
        StartCoroutine(CO_HealLoop());
    }

    IEnumerator CO_HealLoop()
    {
        var health = healthComp!;
        var target = health.MaxHealth;
        barObject?.SetActive(true);
        tickWait.Seconds = autoHealTickRateInSec;
        while (true)
        {
            if (!bIsAutoHealActive || health.Health >= target)
            {
                bIsAutoHealActive = false;
                barObject?.SetActive(false);
                yield break;
            }
            health.Heal(autoHealAmount, true);
            var p = health.GetPercent();
            for (var i = 0; i < healthImage.Length; i++) healthImage[i].FillAmount = p;
            var gradient = GeneralSettings.instance?.healthBarGrad;
            for (var i = 1; i < healthImage.Length; i++)
                if (healthImage[i] is IColorable c && gradient != null) c.Color = gradient.Evaluate(p);
            OnAutoHeal?.Invoke();
            yield return tickWait;
        }
    }
}

/// <summary>Anything whose colour can be set (bar images).</summary>
public interface IColorable
{
    Color Color { get; set; }
}
