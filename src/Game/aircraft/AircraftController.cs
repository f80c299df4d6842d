/*
 * Flies the aircraft forward and carries it from death back to its landing spot. MoveAircraft
 * steps it along its own heading, while derived classes supply the turning through RotateAircraft.
 * OnDeathHandler clears both control flags, hands the body to physics and starts CO_CrashAndReset,
 * which waits out the fall, damages enemies around the wreck, hides it, waits again and raises the
 * landed event from the spot. The two waits, the collider buffer and the victim set are reused
 * from crash to crash, so crash sequences must not overlap.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Base of both aircraft kinds: moves the aircraft forward each physics step, deactivates it when the
/// level ends, and runs the crash (a dynamic fall, damage to enemies near the wreck, a camera shake) and
/// the reset onto the landing spot. Its routines keep running while it is disabled.
/// </summary>
public abstract class AircraftController : Component
{
    public float movementSpeed = 10f;
    public float yawLerpSpeed = 2.5f;
    public float rollLerpSpeed = 2.5f;
    public float deathAOERadius = 10f;
    public float deathAOEDamage = 10f;
    public float deathTorqueAmount = 10f;
    public GameObject? aircraftCrashParticle;
    public float aircraftCrashDuration = 1f;

    [ContentIgnore] public bool bCanMove;
    [ContentIgnore] public bool bCanControl = true;

    protected Transform? landingSpotLocation;
    protected Rigidbody? rb;
    protected Collider? aircraftCollider;
    protected Transform? aircraftModelParent;

    readonly WaitForSeconds crashWait = new(1f);
    readonly WaitForSeconds respawnWait = new(1f);
    /// <summary>
    /// Caps one crash at 64 overlapping colliders, counted before the enemy tag is checked.
    /// </summary>
    readonly Collider[] crashBuffer = new Collider[64];
    readonly HashSet<HealthComponent> crashVictims = new(ReferenceEqualityComparer.Instance);

    public virtual float MovementSpeed
    {
        get => movementSpeed;
        set => movementSpeed = value;
    }

    public Transform? AircraftModelParent => aircraftModelParent;

    public Collider? AircraftCollider => aircraftCollider;

    protected InputManager? Input => InputManager.Instance;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        aircraftCollider = GameObject.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        aircraftModelParent = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void Start()
    {
        // Read in Start because the landing system may only find its spot during its own Awake.
        landingSpotLocation = GetComponent<AircraftLandingNTakeOffSystem>()?.LandingSpotLocation;
    }

    protected override void OnEnable() => EventSetter(true);

    protected override void OnDisable() => EventSetter(false);

    /// <summary>
    /// Both branches must name the same events, or a disabled aircraft would go on receiving them.
    /// </summary>
    protected virtual void EventSetter(bool enable)
    {
        if (enable)
        {
            EventManager.OnWin += OnGameEndHandler;
            EventManager.OnLose += OnGameEndHandler;
        }
        else
        {
            EventManager.OnWin -= OnGameEndHandler;
            EventManager.OnLose -= OnGameEndHandler;
        }
    }

    protected Vector2 Joystick => Input?.GetScreenJoystick() ?? Vector2.Zero;

    /// <summary>Joystick screen x is world x, screen y is world z.</summary>
    protected static Vector3 ToWorld(Vector2 j) => new(j.X, 0f, j.Y);

    protected virtual void MoveAircraft()
    {
        // Uses the field, so an overridden MovementSpeed getter has no effect here. At speed 10, a
        // step of 0.02 s covers 0.2 units.
        Transform.Position += Transform.Forward * movementSpeed * World.Time.DeltaTime;
        WriteBoundsProperty();
    }

    protected void WriteBoundsProperty()
    {
        var material = GameManager.instance?.WorldBoundsMaterial;
        if (material == null) return;
        var p = Transform.Position;
        material.SetVector(GameManager.AircraftWorldPosProperty, new Vector4(p, 1f));
    }

    protected abstract void RotateAircraft();

    protected virtual void OnGameEndHandler()
    {
        // The landing system switches off the same object on these events, so whichever handler
        // runs second finds it inactive and does nothing.
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected virtual void OnDeathHandler()
    {
        Input?.ResetMouseInputs();
        bCanMove = false;
        bCanControl = false;
        if (rb != null)
        {
            // The body must stop being kinematic first, since a kinematic one does not respond to
            // gravity or torque.
            rb.isKinematic = false;
            rb.useGravity = true;
            rb.Velocity = Transform.Forward * 10f + new Vector3(0, -5f, 0);
            rb.AddTorque(Transform.Forward * deathTorqueAmount, ForceMode.Impulse);
            // Points the nose along the fall: from level flight, 10 forward and 5 down tip it
            // about 27° below the horizon.
            Transform.Rotation = MathEx.LookRotation(rb.Velocity, MathEx.Up, Transform.Rotation);
        }
        AnalyticsEvents.Send("Kamikaze", "currentLevel", AnalyticsEvents.CurrentLevelText());
        StartCoroutine(CO_CrashAndReset());
    }

    IEnumerator CO_CrashAndReset()
    {
        crashWait.Seconds = aircraftCrashDuration;
        yield return crashWait;

        if (aircraftCrashParticle != null)
        {
            aircraftCrashParticle.Transform.Rotation = Quaternion.Identity;
            Effects.Play(aircraftCrashParticle);
        }
        DamageEnemiesAround(Transform.Position);
        // Without the level's respawn rules the aircraft is back a second after the explosion.
        var respawn = AircraftRespawn.Current;
        // The respawn rules are told of the crash here, at the explosion and not at the death, and
        // their answer is the wait in seconds.
        respawnWait.Seconds = respawn != null ? respawn.OnCrashed() : 1f;

        aircraftModelParent?.GameObject.SetActive(false);
        var settings = GeneralSettings.instance;
        if (settings != null) CameraManager.Instance?.ShakeCamera(settings.cameraShakeAmp, settings.cameraShakeDuration);
        // Stays off when this routine ends; only the model is shown again below.
        if (aircraftCollider != null) aircraftCollider.Enabled = false;
        if (rb != null)
        {
            rb.isKinematic = true;
            rb.useGravity = false;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        yield return respawnWait;

        if (aircraftCrashParticle != null) Effects.StopAndClear(aircraftCrashParticle);
        if (aircraftModelParent != null)
        {
            aircraftModelParent.GameObject.SetActive(true);
            aircraftModelParent.LocalRotation = Quaternion.Identity; // parked level, without the bank it crashed with
        }
        // Back on the spot before anyone hears that the aircraft is landed.
        if (landingSpotLocation != null) Transform.Position = landingSpotLocation.Position;
        Transform.Rotation = Quaternion.Identity;
        EventManager.AircraftLandedEvent();
    }

    /// <summary>Each enemy health within the crash radius takes the crash damage once, however many colliders it has.</summary>
    void DamageEnemiesAround(Vector3 center)
    {
        var count = World.GetSystem<PhysicsWorld>().OverlapSphereNonAlloc(center, deathAOERadius, crashBuffer, LayerMask.Everything, QueryTriggers.Ignore);
        crashVictims.Clear();
        for (var i = 0; i < count; i++)
        {
            var c = crashBuffer[i];
            // A tag counts when it contains the enemy tag anywhere, matched case-sensitively.
            if (!c.Exists() || !c.Tag.Contains(ConstantContainer.EnemyTag, StringComparison.Ordinal)) continue;
            // The collider may sit on a child object, so the health is also looked for on the
            // rigidbody it belongs to.
            var health = c.GetComponent<HealthComponent>() ?? c.AttachedRigidbody?.GetComponent<HealthComponent>();
            // Add returns false for a health already hit: an enemy with three colliders in range
            // loses 10 at the default damage, not 30.
            if (health != null && crashVictims.Add(health)) health.DamageHealth(deathAOEDamage);
        }
        // Emptied again so the set does not hold on to destroyed enemies until the next crash.
        crashVictims.Clear();
    }
}
