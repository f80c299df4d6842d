/*
 * Flies the helicopter in physics steps gated by one flag, bIsInAir: while it is set, a held
 * touch, key or stick turns and moves the craft, and no input leaves it bobbing in place. Level
 * events drive the flag, with landing start and death clearing it and completed take-off setting
 * it. The collider follows a separate path, going off at upgrade start and back on when take-off
 * completes.
 */
using System.Numerics;
using Engine;

/// <summary>The helicopter: moves only while the finger is held, turning at a constant rate; hovers and bobs otherwise.</summary>
public sealed class PlayerChopperController : AircraftController, IPlayerFlightControls
{
    public EAircraftType Kind => EAircraftType.EAT_Chopper;

    public float pitchLerpSpeed = 7f;
    public float pitchAngle = 10f;
    public float freq = 8f;
    public float amp = 0.5f;

    [ContentIgnore] public bool bIsInAir = true;

    public bool IsInAir { get => bIsInAir; set => bIsInAir = value; }

    protected override void EventSetter(bool enable)
    {
        // Subscriptions and removals must stay in matching pairs, because EventManager's events
        // are static and would keep calling a handler left behind.
        base.EventSetter(enable);
        if (enable)
        {
            EventManager.OnUpgradeStart += AircraftLandedHandler;
            EventManager.OnUpgradeEnd += AircraftTakeOffStartHandler;
            EventManager.OnAircraftTakeOff += AircraftTakeOffEndHandler;
            EventManager.OnAircraftLandingStarted += AircraftStartLanding;
            EventManager.OnAircraftDeath += OnDeathHandler;
        }
        else
        {
            EventManager.OnUpgradeStart -= AircraftLandedHandler;
            EventManager.OnUpgradeEnd -= AircraftTakeOffStartHandler;
            EventManager.OnAircraftTakeOff -= AircraftTakeOffEndHandler;
            EventManager.OnAircraftLandingStarted -= AircraftStartLanding;
            EventManager.OnAircraftDeath -= OnDeathHandler;
        }
    }

    protected override void FixedUpdate()
    {
        if (!bIsInAir) return;
        var dt = World.Time.DeltaTime;
        if (Input != null && Input.IsTouchContinues())
        {
            RotateAircraft();
            MoveAircraft();
        }
        else
        {
            // The sine sets a vertical speed, not a height: with amp 0.5 and freq 8 it peaks at
            // 0.5 units/s, and the height swings about 2 * 0.5 / 8 = 0.125 units.
            Transform.Position += MathEx.Up * MathF.Sin(World.Time.GameTime * freq) * amp * dt;
            if (aircraftModelParent != null)
                aircraftModelParent.LocalRotation = MathEx.RotateTowards(aircraftModelParent.LocalRotation, Quaternion.Identity, pitchLerpSpeed * dt);
        }
    }

    protected override void RotateAircraft()
    {
        var j = Joystick;
        // With the finger in the dead zone the heading stays; the nose still dips as it moves.
        if (j != Vector2.Zero)
        {
            // Here yawLerpSpeed is radians per second, converted to degrees: a value of 2 turns
            // about 115° a second however far the stick points away.
            var forward = MathEx.RotateTowards(Transform.Forward, ToWorld(j), yawLerpSpeed * World.Time.DeltaTime * MathEx.Rad2Deg);
            Transform.Rotation = MathEx.LookRotation(forward.Flat(), MathEx.Up, Transform.Rotation);
        }
        // Set outright, unlike the gradual levelling in hover.
        if (aircraftModelParent != null) aircraftModelParent.LocalRotation = MathEx.Euler(pitchAngle, 0, 0);
    }

    protected override void OnDeathHandler()
    {
        // A falling wreck does not answer the stick or keep bobbing.
        bIsInAir = false;
        base.OnDeathHandler();
    }

    void AircraftStartLanding() => bIsInAir = false;

    void AircraftLandedHandler()
    {
        if (aircraftCollider != null) aircraftCollider.Enabled = false;
    }

    void AircraftTakeOffStartHandler() { }

    void AircraftTakeOffEndHandler()
    {
        bIsInAir = true;
        if (aircraftCollider != null) aircraftCollider.Enabled = true;
        EventManager.AircraftResetEvent();
    }
}
