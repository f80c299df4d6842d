using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// The pad beside the player's gathering area that buys area levels (the area's
/// <see cref="GatheringAreaController"/> is the target). It has no volume or model until the first
/// take-off; from then on both stay, and the labels show while the aircraft is landed. The coins fly
/// to the area's centre, where each paid level plays the effect. At the top level the pad goes
/// <see cref="removeDelay"/> seconds later, so the last coin's effect is seen.
/// </summary>
public sealed class GatheringUpgradeArea : UpgradePadBase
{
    /// <summary>The gathering area whose controller the pad raises.</summary>
    public GameObject? resourceDestination;
    /// <summary>Played at the area's centre on each level; the pad's "Effect" child when not set.</summary>
    public GameObject? upgradeParticle;
    public float removeDelay = 0.25f;

    GatheringAreaController? controller;
    bool takeOffSubscribed, tookOff;
    float removeAt = -1f;

    public bool IsRemovalPending => removeAt >= 0f;

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        if (resourceDestination == null) check.Fail(nameof(resourceDestination), "expected the gathering area the pad raises");
        check.Range(removeDelay, 0f, 60f, nameof(removeDelay));
    }

    protected override void Awake()
    {
        base.Awake();
        upgradeParticle ??= Transform.Find("Effect")?.GameObject;
    }

    protected override IUpgradeTarget? ResolveTarget()
    {
        controller = resourceDestination?.GetComponent<GatheringAreaController>();
        return controller;
    }

    protected override Vector3 CoinDestination => controller?.GetCenterPoint() ?? Transform.Position;

    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd += OnAircraftStartTakeOffHandler;
        if (tookOff || takeOffSubscribed) return;
        EventManager.OnAircraftTakeOff += OnAircraftTakeOff;
        takeOffSubscribed = true;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd -= OnAircraftStartTakeOffHandler;
        LeaveTakeOff();
    }

    void LeaveTakeOff()
    {
        if (!takeOffSubscribed) return;
        EventManager.OnAircraftTakeOff -= OnAircraftTakeOff;
        takeOffSubscribed = false;
    }

    protected override void OnPadStart()
    {
        // The effect plays at the area, and outlives the pad's removal.
        upgradeParticle?.Transform.SetParent(null, worldPositionStays: true);
        SetComponentsActiveState(false);
        SetUpgradeCostUIVisibility(false);
    }

    // The first flight opens the pad for good.
    void OnAircraftTakeOff()
    {
        tookOff = true;
        LeaveTakeOff();
        SetComponentsActiveState(true);
    }

    void OnAircraftLandedHandler()
    {
        if (IsVolumeOn) SetUpgradeCostUIVisibility(true);
    }

    void OnAircraftStartTakeOffHandler() => SetUpgradeCostUIVisibility(false);

    protected override void PlayUpgradeEffect()
    {
        if (upgradeParticle == null || controller == null) return;
        upgradeParticle.Transform.Position = controller.GetCenterPoint();
        Effects.Play(upgradeParticle);
    }

    public override void LevelReachedMaxHandler()
    {
        if (bIsPlayerInside) StopWithdrawResource();
        bIsPlayerInside = false;
        if (removeAt < 0f) removeAt = World.Time.GameTime + removeDelay;
    }

    protected override void Update()
    {
        if (removeAt >= 0f && World.Time.GameTime >= removeAt)
        {
            removeAt = -1f;
            GameObject.SetActive(false);
            return;
        }
        if (removeAt >= 0f) return;
        base.Update();
    }
}
