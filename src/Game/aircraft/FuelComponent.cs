/*
 * Counts fuel down in steps on a coroutine and reports each step and an empty tank through events.
 * Start fills the tank and launches the tick; setting MaxFuel or calling ResetFuel refills it and
 * launches the tick if none is running. Each step goes through DecreaseFuel, which holds the fuel
 * at zero or above.
 */
using System.Collections;
using Engine;

/// <summary>A fuel counter that ticks down while flying. Nothing in play listens to it yet: running dry changes nothing.</summary>
public sealed class FuelComponent : Component
{
    public float maxFuel = 100f;
    public float fuelDecreaseTick = 3f;
    public float fuelDecreaseAmountInTime = 0.5f;

    [ContentIgnore] public float currentFuel;
    [ContentIgnore] public float initialFuelAmount;
    [ContentIgnore] public bool bShouldPauseFuelConsumption;

    Routine? fuelTickRoutine;
    readonly WaitForSeconds tickWait = new(3f);

    public event Action? OnEmptyFuel;
    public event Action? OnFuelTick;

    public float MaxFuel
    {
        get => maxFuel;
        set { maxFuel = value; ResetFuel(); }
    }

    public float FuelDecreaseAmountInTime { get => fuelDecreaseAmountInTime; set => fuelDecreaseAmountInTime = value; }
    public float CurrentFuel => currentFuel;
    public float InitialFualAmount => initialFuelAmount;
    public bool ShouldPauseFuelConsumption { get => bShouldPauseFuelConsumption; set => bShouldPauseFuelConsumption = value; }
    public bool IsTicking => fuelTickRoutine is { IsRunning: true };

    protected override void Start()
    {
        currentFuel = initialFuelAmount = maxFuel;
        // Setting the maximum before the first frame (assembly) already started the tick: a second one would double it.
        if (Enabled && !IsTicking) fuelTickRoutine = StartCoroutine(CO_DecreaseFuelInTime());
    }

    IEnumerator CO_DecreaseFuelInTime()
    {
        // The interval is copied once per run, so a changed fuelDecreaseTick counts only when a
        // new tick starts. With the defaults a full tank lasts 200 steps of 3 seconds, 600 seconds
        // in all.
        tickWait.Seconds = fuelDecreaseTick;
        yield return tickWait;
        while (true)
        {
            while (bShouldPauseFuelConsumption) yield return null;
            DecreaseFuel(fuelDecreaseAmountInTime);
            OnFuelTick?.Invoke();
            yield return tickWait;
        }
    }

    public void ResetFuel()
    {
        currentFuel = maxFuel;
        if (!IsTicking && GameObject.ActiveInHierarchy) fuelTickRoutine = StartCoroutine(CO_DecreaseFuelInTime());
    }

    public void DecreaseFuel(float amount)
    {
        if (amount <= 0f) return;
        currentFuel = MathF.Max(0f, currentFuel - amount);
        // The tick stops here only when OnEmptyFuel has a listener; otherwise it runs on with the
        // fuel at zero.
        if (currentFuel <= 0f && OnEmptyFuel != null)
        {
            OnEmptyFuel();
            StopCoroutine(fuelTickRoutine);
        }
    }

    /// <summary>
    /// The sign is dropped, so -5 adds 5 too, up to maxFuel.
    /// </summary>
    public void IncreaseFuel(float amount) => currentFuel = MathF.Min(maxFuel, currentFuel + MathF.Abs(amount));

    public float GetPercent() => maxFuel > 0f ? currentFuel / maxFuel : 0f;
}
