using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// Flies the scripted landing and take-off and raises the phase events: landed start 0.1 s into the
/// level, a 2 s landing onto the spot, a 2 s take-off along a curve up to flight height. A death on the
/// way ends either motion without raising anything; the crash and reset take over. An aircraft that is
/// still dead from a crash takes off in full: its take-off end is what revives it.
/// </summary>
public sealed class AircraftLandingNTakeOffSystem : Component
{
    public EAircraftType aircraftType = EAircraftType.EAT_AirPlane;
    public Transform? landingSpotLocation;
    public float landingSequenceDuration = 2f;
    public float landingStartRotationSpeed = 3f;
    public float landingRotationCorrectionPercent = 0.8f;
    public float landingRotationCorrectionLerpSpeed = 8f;
    public float takeOffSequenceDuration = 2f;
    public float takeOffRotationCorrectionPercent = 0.9f;
    public float takeOffRotationCorrectionLerpSpeed = 10f;
    public float aircraftAltitude = 9.5f;
    public float aircraftTakeoffPointsDistance = 30f;
    public bool bStartLanded = true;
    public float landedStartDelay = 0.1f;

    Aircraft? aircraft;
    Routine? motion;

    public EAircraftType AircraftType { get => aircraftType; set => aircraftType = value; }
    public Transform? LandingSpotLocation => landingSpotLocation;
    public bool StartLanded => bStartLanded;
    public bool IsInMotion => motion is { IsRunning: true };

    // Looked up again until found: a body added after this component (assembly at run time) must still count.
    bool AircraftAlive => (aircraft ??= GetComponent<Aircraft>()) is not { } body || body.bIsAlive;

    protected override void Awake()
    {
        aircraft = GetComponent<Aircraft>();
        if (landingSpotLocation == null && Transform.Parent != null)
        {
            var area = Transform.Parent.GameObject.GetComponentInChildren<LandingArea>(includeInactive: true);
            if (area != null && area.Transform.ChildCount > 1) landingSpotLocation = area.Transform.GetChild(1);
        }
    }

    protected override void Start()
    {
        if (aircraftType == EAircraftType.EAT_Chopper) aircraftTakeoffPointsDistance *= 2f;
        if (bStartLanded) StartCoroutine(CO_LandedStart());
    }

    protected override void OnEnable()
    {
        EventManager.OnAircraftLandingStarted += StartLanding;
        EventManager.OnUpgradeEnd += StartTakeOff;
        EventManager.OnWin += OnGameEndHandler;
        EventManager.OnLose += OnGameEndHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftLandingStarted -= StartLanding;
        EventManager.OnUpgradeEnd -= StartTakeOff;
        EventManager.OnWin -= OnGameEndHandler;
        EventManager.OnLose -= OnGameEndHandler;
    }

    void OnGameEndHandler()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    IEnumerator CO_LandedStart()
    {
        yield return new WaitForSeconds(landedStartDelay);
        LandedStart();
    }

    void LandedStart()
    {
        if (landingSpotLocation != null) Transform.Position = landingSpotLocation.Position;
        EventManager.AircraftLandedEvent();
    }

    public void StartLanding()
    {
        if (motion is { IsRunning: true }) StopCoroutine(motion);
        motion = StartCoroutine(CO_Landing());
    }

    IEnumerator CO_Landing()
    {
        var start = Transform.Position;
        var end = landingSpotLocation?.Position ?? start;
        var startRotation = Transform.Rotation;
        var endRotation = startRotation;
        var airplane = aircraftType == EAircraftType.EAT_AirPlane;
        if (airplane) endRotation = MathEx.LookRotation(end - start, MathEx.Up, startRotation);
        var correctionTime = landingSequenceDuration * landingRotationCorrectionPercent;
        var model = ModelParent;
        var t = 0f;
        while (t < landingSequenceDuration && AircraftAlive)
        {
            var dt = World.Time.FixedDeltaTime;
            t += dt;
            if (airplane)
            {
                if (t < correctionTime)
                {
                    var k = MathEx.Clamp01(t * landingStartRotationSpeed / landingSequenceDuration);
                    Transform.Rotation = MathEx.Slerp(startRotation, endRotation, k);
                }
                else
                {
                    // Level the pitch the short way round (a nose-up 350° goes up to 360°, not down through 180°).
                    var e = Transform.EulerAngles;
                    var pitch = MathEx.LerpAngle(e.X, 0f, dt * landingRotationCorrectionLerpSpeed);
                    Transform.Rotation = MathEx.Euler(pitch, e.Y, e.Z);
                }
            }
            // The model's bank into the last turn (or the helicopter's dipped nose) eases out on the way down.
            if (t >= correctionTime && model != null)
                model.LocalRotation = MathEx.Slerp(model.LocalRotation, Quaternion.Identity, dt * landingRotationCorrectionLerpSpeed);
            Transform.Position = MathEx.Lerp(start, end, t / landingSequenceDuration);
            yield return WaitForFixedUpdate.Instance;
        }
        motion = null;
        if (!AircraftAlive) yield break;
        // Parked level: nothing turns it through the upgrade phase, so what is left of pitch and bank would stay.
        Transform.Rotation = MathEx.Euler(0f, Transform.EulerAngles.Y, 0f);
        if (model != null) model.LocalRotation = Quaternion.Identity;
        EventManager.AircraftLandedEvent();
    }

    /// <summary>The visible model, the root's first child.</summary>
    Transform? ModelParent => (aircraft ??= GetComponent<Aircraft>())?.aircraftModelParent ?? (Transform.ChildCount > 0 ? Transform.GetChild(0) : null);

    public void StartTakeOff()
    {
        var s = Transform.Position;
        var d = aircraftTakeoffPointsDistance;
        var h = aircraftAltitude;
        Vector3 p1, p2;
        if (aircraftType == EAircraftType.EAT_Chopper)
        {
            p1 = s + new Vector3(0, h, 0);
            p2 = p1 + new Vector3(0, 0, d);
        }
        else
        {
            p1 = s + new Vector3(0, 0, d);
            p2 = p1 + new Vector3(0, 0, d) + new Vector3(0, h, 0);
        }
        var input = InputManager.Instance;
        if (input != null)
        {
            input.CanMoveUI = false;
            input.View?.SetJoyStickPosition(Vector3.Zero, Vector3.Zero, input.uiFollowSpeed, false);
        }
        if (motion is { IsRunning: true }) StopCoroutine(motion);
        motion = StartCoroutine(CO_TakeOff(s, p1, p2));
    }

    IEnumerator CO_TakeOff(Vector3 s, Vector3 p1, Vector3 p2)
    {
        Transform.Rotation = Quaternion.Identity;
        var airplane = aircraftType == EAircraftType.EAT_AirPlane;
        var correctionTime = takeOffSequenceDuration * takeOffRotationCorrectionPercent;
        var t = 0f;
        var wasAlive = AircraftAlive;
        while (t < takeOffSequenceDuration)
        {
            if (DiedSince(ref wasAlive)) { EndTakeOffEarly(); yield break; }
            var dt = World.Time.FixedDeltaTime;
            t += dt;
            var u = MathEx.Clamp01(t / takeOffSequenceDuration);
            var p = Vector3.Lerp(Vector3.Lerp(s, p1, u), p2, u);
            if (airplane)
            {
                if (t < correctionTime) Transform.Rotation = MathEx.LookRotation(p - Transform.Position, MathEx.Up, Transform.Rotation);
                else Transform.Rotation = MathEx.Slerp(Transform.Rotation, Quaternion.Identity, dt * takeOffRotationCorrectionLerpSpeed);
            }
            Transform.Position = p;
            yield return WaitForFixedUpdate.Instance;
        }
        if (DiedSince(ref wasAlive)) { EndTakeOffEarly(); yield break; }
        Transform.Position = new Vector3(p2.X, aircraftAltitude, p2.Z);
        Transform.Rotation = Quaternion.Identity;
        ShowJoystick();
        motion = null;
        EventManager.AircraftTakeOffEndEvent();
    }

    /// <summary>True once the aircraft goes from alive to dead; a wreck still dead from an earlier crash never counts.</summary>
    bool DiedSince(ref bool wasAlive)
    {
        var alive = AircraftAlive;
        var died = wasAlive && !alive;
        wasAlive = alive;
        return died;
    }

    /// <summary>Shot down on the way up: nothing is raised (the crash resets the aircraft), but the pilot needs the joystick drawn again.</summary>
    void EndTakeOffEarly()
    {
        ShowJoystick();
        motion = null;
    }

    static void ShowJoystick()
    {
        var input = InputManager.Instance;
        if (input != null) input.CanMoveUI = true;
    }
}
