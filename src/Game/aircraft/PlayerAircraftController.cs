using System.Numerics;
using Engine;

/// <summary>
/// The airplane: always flies forward and turns towards the joystick direction; flies 5 units/s faster
/// while heading home (towards -z), ramping at 10 units/s².
/// </summary>
public sealed class PlayerAircraftController : AircraftController, IPlayerFlightControls
{
    public EAircraftType Kind => EAircraftType.EAT_AirPlane;

    public float minYAngle = 150f;
    public float maxYAngle = 220f;
    public float speedUpDownTransitionDur = 10f;
    public float speedIncreaseAmount = 5f;
    /// <summary>Bank of the model into turns, degrees at a full turn.</summary>
    public float maxBankAngle = 35f;

    static readonly WorldLocal<bool> facingBase = new(nameof(bIsFacingBase));
    /// <summary>The world's airplane is heading towards its base (one per world).</summary>
    public static bool bIsFacingBase { get => facingBase.Value; set => facingBase.Value = value; }

    const float HeadingEdgeTolerance = 0.01f;

    float defaultSpeed;
    float returnSpeed;
    float currentSpeed;

    public static bool IsFacingBase => bIsFacingBase;
    public bool CanMove { get => bCanMove; set => bCanMove = value; }
    public bool CanControl { get => bCanControl; set => bCanControl = value; }
    public float DefaultSpeed => defaultSpeed;
    public float ReturnSpeed => returnSpeed;
    public float CurrentSpeed => currentSpeed;

    /// <summary>Setting the speed (assembly, upgrades) moves the cruising and homeward speeds with it.</summary>
    public override float MovementSpeed
    {
        get => movementSpeed;
        set
        {
            movementSpeed = value;
            defaultSpeed = currentSpeed = value;
            returnSpeed = value + speedIncreaseAmount;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        defaultSpeed = currentSpeed = movementSpeed;
        returnSpeed = movementSpeed + speedIncreaseAmount;
    }

    protected override void Start()
    {
        base.Start();
        var landing = GetComponent<AircraftLandingNTakeOffSystem>();
        if (landing != null && landing.StartLanded)
        {
            bCanMove = false;
            bCanControl = true;
        }
        else
        {
            bCanMove = true;
            bCanControl = false;
        }
        bIsFacingBase = false;
    }

    protected override void EventSetter(bool enable)
    {
        base.EventSetter(enable);
        if (enable)
        {
            EventManager.OnAircraftLandingStarted += AircraftLandingStartedHandler;
            EventManager.OnAircraftTakeOff += AircraftTakeOffEndHandler;
            EventManager.OnAircraftDeath += OnDeathHandler;
        }
        else
        {
            EventManager.OnAircraftLandingStarted -= AircraftLandingStartedHandler;
            EventManager.OnAircraftTakeOff -= AircraftTakeOffEndHandler;
            EventManager.OnAircraftDeath -= OnDeathHandler;
        }
    }

    protected override void FixedUpdate()
    {
        if (bCanMove) MoveAircraft();
        if (bCanControl)
        {
            RotateAircraft();
            AdjustSpeed();
        }
    }

    protected override void RotateAircraft()
    {
        var j = Joystick;
        var dt = World.Time.DeltaTime;
        if (j != Vector2.Zero)
        {
            var target = MathEx.LookRotation(ToWorld(j), MathEx.Up, Transform.Rotation);
            // A fraction of the remaining turn per step: fast at first, slower as the heading nears the stick.
            var turn = MathEx.SignedAngle(Transform.Forward, ToWorld(j), MathEx.Up);
            Transform.Rotation = MathEx.Slerp(Transform.Rotation, target, yawLerpSpeed * dt);
            if (aircraftModelParent != null)
            {
                var bank = MathEx.Euler(0, 0, -MathEx.Clamp(turn / 90f, -1f, 1f) * maxBankAngle);
                aircraftModelParent.LocalRotation = MathEx.Slerp(aircraftModelParent.LocalRotation, bank, dt * rollLerpSpeed);
            }
        }
        else if (aircraftModelParent != null)
        {
            aircraftModelParent.LocalRotation = MathEx.Slerp(aircraftModelParent.LocalRotation, Quaternion.Identity, dt * rollLerpSpeed);
        }
    }

    void AdjustSpeed()
    {
        var heading = Transform.EulerAngles.Y;
        float target;
        // A heading read back from a rotation carries rounding (150° comes back as 149.9999°); the edges count.
        if (heading >= minYAngle - HeadingEdgeTolerance && heading <= maxYAngle + HeadingEdgeTolerance)
        {
            bIsFacingBase = true;
            target = returnSpeed;
        }
        else
        {
            bIsFacingBase = false;
            target = defaultSpeed;
        }
        if (movementSpeed == target) return;
        currentSpeed = MathEx.MoveTowards(currentSpeed, target, speedUpDownTransitionDur * World.Time.DeltaTime);
        movementSpeed = currentSpeed;
    }

    void AircraftLandingStartedHandler()
    {
        bCanMove = false;
        bCanControl = false;
    }

    void AircraftTakeOffEndHandler()
    {
        // The ramp starts from cruising speed again, not from wherever the last flight left it.
        movementSpeed = currentSpeed = defaultSpeed;
        bCanMove = true;
        bCanControl = true;
        if (aircraftCollider != null) aircraftCollider.Enabled = true;
        EventManager.AircraftResetEvent();
    }
}
