using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// A pad of the player aircraft's base (health or fire rate). It stays hidden until the first landing
/// after the first flight, shows on every landing after that and hides at take-off; each paid level
/// plays the upgrade effect on the aircraft and punches its model.
/// </summary>
public abstract class AircraftUpgradeColliderBase : UpgradePadBase
{
    public GameObject? upgradeParticle;
    public float punchScale = 1.15f;
    public float punchDuration = 0.3f;

    [ContentIgnore] public bool bIsFirstTakeOff = true;

    protected AircraftUpgraderBase? aircraftUpgrader;
    TweenHandle punch;
    bool takeOffSubscribed;
    bool tookOff;

    public AircraftUpgraderBase? Upgrader => aircraftUpgrader;

    protected abstract AircraftUpgraderBase? FindUpgrader(GameObject aircraft);

    protected override IUpgradeTarget? ResolveTarget()
    {
        var aircraft = GameManager.instance?.PlayerAircraft;
        aircraftUpgrader = aircraft != null ? FindUpgrader(aircraft.GameObject) : null;
        return aircraftUpgrader;
    }

    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd += OnAircraftStartTakeOffHandler;
        if (!tookOff && !takeOffSubscribed)
        {
            EventManager.OnAircraftTakeOff += OnAircraftTakeOff;
            takeOffSubscribed = true;
        }
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd -= OnAircraftStartTakeOffHandler;
        if (takeOffSubscribed)
        {
            EventManager.OnAircraftTakeOff -= OnAircraftTakeOff;
            takeOffSubscribed = false;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        punch.Kill();
    }

    protected override void OnPadStart()
    {
        SetNoMoneyTextVisibility(false);
        SetComponentsActiveState(false);
        SetUpgradeCostUIVisibility(false);
    }

    void OnAircraftLandedHandler()
    {
        if (bIsFirstTakeOff)
        {
            bIsFirstTakeOff = false;
            return;
        }
        SetUpgradeCostUIVisibility(true);
        SetComponentsActiveState(true);
    }

    void OnAircraftStartTakeOffHandler()
    {
        SetUpgradeCostUIVisibility(false);
        SetComponentsActiveState(false);
    }

    void OnAircraftTakeOff()
    {
        // The first flight is under way: from the next landing on the pad is the player's.
        bIsFirstTakeOff = false;
        tookOff = true;
        SetComponentsActiveState(true);
        EventManager.OnAircraftTakeOff -= OnAircraftTakeOff;
        takeOffSubscribed = false;
    }

    protected override void PlayUpgradeEffect()
    {
        var aircraft = GameManager.instance?.PlayerAircraft;
        if (aircraft == null) return;
        if (upgradeParticle != null)
        {
            upgradeParticle.Transform.Position = aircraft.Transform.Position;
            Effects.Play(upgradeParticle);
        }
        var model = aircraft.aircraftModelParent;
        if (model == null || punch.IsPlaying) return;
        var scale = model.LocalScale;
        var tweens = World.Tweens();
        punch = tweens.Sequence()
            .Append(tweens.Scale(model, scale * punchScale, punchDuration * 0.4f).SetEase(Ease.OutQuad))
            .Append(tweens.Scale(model, scale, punchDuration * 0.6f).SetEase(Ease.OutBack))
            .Handle;
    }

    /// <summary>Returns the model to its resting scale at once (re-assembly sets a new one).</summary>
    public void StopPunch() => punch.Kill(complete: true);
}

/// <summary>The pad that raises the aircraft's maximum health.</summary>
public sealed class AircraftUpgradeHealthCollider : AircraftUpgradeColliderBase
{
    protected override AircraftUpgraderBase? FindUpgrader(GameObject aircraft) => aircraft.GetComponent<AircraftHealthUpgrader>();
}

/// <summary>The pad that shortens the interval between two shots of every gun.</summary>
public sealed class AircraftUpgradeFireRateCollider : AircraftUpgradeColliderBase
{
    protected override AircraftUpgraderBase? FindUpgrader(GameObject aircraft) => aircraft.GetComponent<AircraftFireRateWeaponUpgrader>();
}
