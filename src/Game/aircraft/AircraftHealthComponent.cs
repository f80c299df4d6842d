using Engine;
using Engine.Content;

/// <summary>Something that takes a share of the aircraft's damage (the drone manager) and returns the rest.</summary>
public interface IDamageSharer
{
    float ShareDamage(float amount);
}

/// <summary>Names the level's drone manager; the manager writes itself in and clears itself when destroyed.</summary>
public class HealthAbilitiesListSO : DataAsset
{
    [ContentIgnore] public IDamageSharer? droneManager;
}

/// <summary>The aircraft's health: drones take their share first, then an active shield stops the rest.</summary>
public sealed class AircraftHealthComponent : HealthComponent
{
    public HealthAbilitiesListSO? healthAbilitiesListSO;
    public bool bCanShareDamageWUAVs;
    [ContentIgnore] public bool bIsShieldActive;

    public bool IsShieldActive { get => bIsShieldActive; set => bIsShieldActive = value; }

    // Parked on its spot the aircraft has no controller running to crash and reset it, so a death there
    // would leave it dead for good: from landing until the next take-off starts it takes no damage.
    bool parked;

    public bool IsParked => parked;

    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += Park;
        EventManager.OnUpgradeEnd += Unpark;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= Park;
        EventManager.OnUpgradeEnd -= Unpark;
    }

    void Park() => parked = true;

    void Unpark() => parked = false;

    public override void DamageHealth(float amount)
    {
        if (parked) return;
        var sharer = healthAbilitiesListSO?.droneManager;
        // The manager of a previous level may still be named; only a live one takes a share.
        if (bCanShareDamageWUAVs && sharer != null && (sharer is not EngineObject o || o.Exists()))
            amount = sharer.ShareDamage(amount);
        if (bIsShieldActive) return;
        base.DamageHealth(amount);
    }
}
