/*
 * Places a marker object each physics step from the joystick, and hides and freezes it while the
 * aircraft is landing or landed. Awake records the marker's authored local pose, which Park
 * restores and FixedUpdate builds on, so it must run before either. bCanMoveHelper gates the
 * movement: Park clears it and the take-off event sets it.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The steering marker that floats ahead of the aircraft in the joystick's direction. It parks (hidden,
/// back at its place) when a landing starts and whenever the aircraft is landed, so also after a crash
/// reset, and comes back when a take-off ends.
/// </summary>
public sealed class AircraftControllerHelper : Component
{
    public GameObject? helper;
    public float helperMovementDistance = 2.5f;

    [ContentIgnore] public bool bCanMoveHelper = true;
    Vector3 initialLocalPosition;
    Quaternion initialLocalRotation = Quaternion.Identity;

    protected override void Awake()
    {
        if (helper == null) return;
        initialLocalPosition = helper.Transform.LocalPosition;
        initialLocalRotation = helper.Transform.LocalRotation;
    }

    protected override void Start()
    {
        // An aircraft that begins on the ground is parked here, without waiting for a landing
        // event.
        if (GetComponent<AircraftLandingNTakeOffSystem>() is { StartLanded: true }) Park();
    }

    protected override void OnEnable()
    {
        EventManager.OnAircraftLandingStarted += AircraftLandedHandler;
        EventManager.OnUpgradeStart += AircraftLandedHandler;
        EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftLandingStarted -= AircraftLandedHandler;
        EventManager.OnUpgradeStart -= AircraftLandedHandler;
        EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
    }

    protected override void FixedUpdate()
    {
        if (!bCanMoveHelper || helper == null) return;
        var j = InputManager.Instance?.GetScreenJoystick() ?? Vector2.Zero;
        var t = helper.Transform;
        if (j == Vector2.Zero)
        {
            // With no input the marker sits 2.5 units ahead of its authored place in local space,
            // so it turns with its parent.
            t.LocalPosition = initialLocalPosition + new Vector3(0, 0, helperMovementDistance);
            t.LocalRotation = initialLocalRotation;
            return;
        }
        var p = Transform.Position;
        var direction = new Vector3(j.X, 0, j.Y);
        // With input the offset is in world axes: a stick of (0.6, 0.8) puts it 1.5 along x and 2
        // along z from the aircraft, at its current height.
        t.Position = new Vector3(p.X + j.X * helperMovementDistance, t.Position.Y, p.Z + j.Y * helperMovementDistance);
        // The direction cannot be zero here, because the zero stick has already returned.
        t.Rotation = MathEx.LookRotation(direction) * initialLocalRotation;
    }

    void Park()
    {
        bCanMoveHelper = false;
        if (helper == null) return;
        helper.SetActive(false);
        helper.Transform.LocalPosition = initialLocalPosition;
        helper.Transform.LocalRotation = initialLocalRotation;
    }

    void AircraftLandedHandler() => Park();

    void AircraftTakeOffHandler()
    {
        helper?.SetActive(true);
        bCanMoveHelper = true;
    }
}
