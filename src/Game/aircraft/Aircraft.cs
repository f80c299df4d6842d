/*
 * Turns health changes into what is seen on the aircraft. Awake looks up the health component and
 * the bar parts and subscribes to the health events, and Start builds the pulse and shake tweens
 * that hits later restart. A hit lowers the fill at once, then a coroutine draws the trail down to
 * it; heals and the auto-heal callback take the warning signs away again as health rises. Recovery
 * has two separate parts: OnUpgradeStart refills health and clears the effects, while
 * OnAircraftReset only marks a dead aircraft alive.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// The player aircraft's body: a floating health bar with a delayed trail, smoke and fire that grow as
/// health falls, a shake on every hit, a pulsing bar at low health, the pilot figure shown in flight,
/// full health on every landing, and the death announcement. The crash itself is the controller's.
/// </summary>
public sealed class Aircraft : Component, ILevelAircraft
{
    public Transform? aircraftModelParent;
    public GameObject? smokeParticleParent;
    public GameObject? fireParticleParent;
    public GameObject? receiveHitParticle;
    /// <summary>
    /// Both start values are fractions of full health, compared strictly on a hit: at 0.6, a hit
    /// that leaves 0.59 shows smoke and one that leaves exactly 0.6 does not.
    /// </summary>
    public float smokeStartPercent = 0.6f;
    public float fireStartPercent = 0.2f;
    public float minParticleEmission = 5f;
    public float maxParticleEmission = 20f;
    /// <summary>Entry 0 is the delayed trail, entry 1 the current value; entry 0's parent is the bar, its parent the holder.</summary>
    public GameObject[] aircraftHealthBarForegroundsArray = Array.Empty<GameObject>();
    public float healthBarDecreaseDelay = 0.8f;
    /// <summary>
    /// Fill amount per second, so at 1 the trail crosses a quarter of the bar in 0.25 s once the
    /// delay is over.
    /// </summary>
    public float healthBarDecreaseSpeed = 1f;
    public float healthBarXRotAngle = -30f;
    public float healthBarPulsatePercent = 0.3f;
    public float healthBarPulsateScaleAmount = 1.5f;
    public float healthBarPulsateDuration = 0.5f;
    public float aircraftShakeDuration = 0.1f;
    public float aircraftShakeStrength = 1f;
    public int aircraftShakeVibrato = 1;
    public bool bUseAutoHeal;
    public bool bShowPilot = true;
    /// <summary>The pilot figure; by default the fourth child of the model's first child.</summary>
    public GameObject? pilotModel;

    [ContentIgnore] public bool bIsAlive = true;

    HealthComponent? healthComp;
    AircraftAutoHeal? aircraftAutoHealComponent;
    IFillable? trail;
    IFillable? fill;
    GameObject? barObject;
    Transform? barHolder;
    Routine? healthDecreaseDelayRoutine;
    // Handles, not tweens: a pooled tween may be reused for something else once killed.
    TweenHandle healthBarPulsateTween;
    TweenHandle aircraftHitShakeRotationTween;
    readonly Vector3 aircraftCamForward = MathEx.Forward;
    /// <summary>
    /// One wait object serves every trail run. CO_Trail writes healthBarDecreaseDelay into it
    /// before yielding, so the 0.8 given here never decides the wait. Sharing it relies on no two
    /// trails running at once.
    /// </summary>
    readonly WaitForSeconds trailDelay = new(0.8f);

    public bool IsAlive => bIsAlive;
    public bool BShowPilot { get => bShowPilot; set => bShowPilot = value; }
    public HealthComponent? HealthComp => healthComp;
    public bool IsTrailRunning => healthDecreaseDelayRoutine is { IsRunning: true };
    public bool IsPulsing => healthBarPulsateTween.IsPlaying;
    public GameObject? BarObject => barObject;

    protected override void Awake()
    {
        healthComp = GetComponent<HealthComponent>();
        if (healthComp != null)
        {
            // These subscriptions last until OnDestroy, unlike the EventManager ones, which follow
            // enabling and disabling; health events are therefore handled even while this
            // component is disabled.
            healthComp.OnReceiveHit += OnReceiveHitHandler;
            healthComp.OnReceiveHeal += OnReceiveHealHandler;
            healthComp.OnDeath += OnDeathHandler;
        }
        aircraftModelParent ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        // Index 3 needs at least four children, hence the count check. With fewer, pilotModel
        // stays null and the landing and take-off handlers skip it.
        if (pilotModel == null && aircraftModelParent is { ChildCount: > 0 } model && model.GetChild(0).ChildCount > 3)
            pilotModel = model.GetChild(0).GetChild(3).GameObject;

        if (aircraftHealthBarForegroundsArray.Length > 0)
        {
            trail = aircraftHealthBarForegroundsArray[0].GetComponent<IFillable>();
            // Bar and holder are found by walking up from entry 0, so moving that object in the
            // hierarchy changes what gets hidden, turned and pulsed.
            barObject = aircraftHealthBarForegroundsArray[0].Transform.Parent?.GameObject;
            barHolder = barObject?.Transform.Parent;
        }
        if (aircraftHealthBarForegroundsArray.Length > 1) fill = aircraftHealthBarForegroundsArray[1].GetComponent<IFillable>();

        if (bUseAutoHeal)
        {
            aircraftAutoHealComponent = GetComponent<AircraftAutoHeal>();
            if (aircraftAutoHealComponent != null && healthComp != null)
            {
                // Entries without an IFillable are left out, so this list can be shorter than the
                // array and its indices need not match.
                var images = new List<IFillable>();
                foreach (var go in aircraftHealthBarForegroundsArray)
                    if (go.GetComponent<IFillable>() is { } f) images.Add(f);
                aircraftAutoHealComponent.Setup(healthComp, images.ToArray(), barObject);
                aircraftAutoHealComponent.OnAutoHeal = OnAutoHealTick;
                aircraftAutoHealComponent.Enabled = true;
            }
        }
        // The bar starts hidden; a hit, or a heal that stops short of full health, shows it.
        barObject?.SetActive(false);
    }

    protected override void Start()
    {
        // Both tweens are built once, paused and with auto-kill off, so they can be restarted for
        // later hits. With the defaults the pulse grows to 1.5 in 0.5 s and returns in another 0.5
        // s, repeating until StopPulse.
        var tweens = World.Tweens();
        if (barHolder != null)
            healthBarPulsateTween = tweens.Scale(barHolder, healthBarPulsateScaleAmount, healthBarPulsateDuration)
                .SetLoops(-1, LoopType.Yoyo).SetAutoKill(false).Pause().Handle;
        // Transform.Forward is read here once, so the shake keeps the axis the aircraft had at
        // this moment, however it turns later.
        if (aircraftModelParent != null)
            aircraftHitShakeRotationTween = tweens.ShakeRotation(aircraftModelParent, aircraftShakeDuration,
                    Transform.Forward * aircraftShakeStrength, aircraftShakeVibrato, 90f, true)
                .SetEase(Ease.InOutBack).SetAutoKill(false).Pause().Handle;
    }

    protected override void OnEnable()
    {
        EventManager.OnUpgradeStart += OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd += OnAircraftTakeOffStartedHandler;
        EventManager.OnAircraftReset += ResetAircraftHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnUpgradeStart -= OnAircraftLandedHandler;
        EventManager.OnUpgradeEnd -= OnAircraftTakeOffStartedHandler;
        EventManager.OnAircraftReset -= ResetAircraftHandler;
    }

    protected override void OnDestroy()
    {
        if (healthComp != null)
        {
            healthComp.OnReceiveHit -= OnReceiveHitHandler;
            healthComp.OnReceiveHeal -= OnReceiveHealHandler;
            healthComp.OnDeath -= OnDeathHandler;
        }
        if (aircraftAutoHealComponent != null) aircraftAutoHealComponent.OnAutoHeal = null;
        healthBarPulsateTween.Kill();
        aircraftHitShakeRotationTween.Kill();
    }

    protected override void Update()
    {
        // One fixed orientation for the bar, whatever the aircraft does.
        if (barHolder != null) barHolder.Rotation = MathEx.LookRotation(aircraftCamForward) * MathEx.Euler(healthBarXRotAngle, 0, 0);
    }

    /// <summary>
    /// Without a health component this reads as full health, which keeps smoke, fire and pulse off
    /// at the default thresholds.
    /// </summary>
    float Percent => healthComp?.GetPercent() ?? 1f;

    void OnReceiveHitHandler()
    {
        var p = Percent;
        if (receiveHitParticle != null) Effects.Play(receiveHitParticle);
        if (p < smokeStartPercent && smokeParticleParent != null)
        {
            smokeParticleParent.SetActive(true);
            Effects.SetEmissionRate(smokeParticleParent.Transform, MathEx.Lerp(minParticleEmission, maxParticleEmission, 1f - smokeStartPercent * p));
        }
        if (p < fireStartPercent && fireParticleParent != null)
        {
            fireParticleParent.SetActive(true);
            var effects = fireParticleParent.Transform.ChildCount > 0 ? fireParticleParent.Transform.GetChild(0) : fireParticleParent.Transform;
            Effects.SetEmissionRate(effects, MathEx.Lerp(minParticleEmission, maxParticleEmission, 1f - fireStartPercent * p));
        }

        // The killing hit comes after the death, which hid the bar: a wreck shows none.
        if (bIsAlive) SetHealtBarVisibility(true);
        // Only the fill jumps to the new value; the trail stays behind, and the gap between them
        // shows the health just lost.
        if (fill != null)
        {
            fill.FillAmount = p;
            if (fill is IColorable c) c.Color = Gradient(p);
        }

        // A hit during a running trail starts no second one. The running loop reads the fill again
        // each frame, so it simply goes on to the newer, lower value.
        if (!IsTrailRunning) healthDecreaseDelayRoutine = StartCoroutine(CO_Trail());
        if (bUseAutoHeal) aircraftAutoHealComponent?.InitalizeAutoHeal();
        // The IsPlaying checks here and below let a running pulse or shake finish its course;
        // rapid hits would otherwise keep throwing it back to its first frame.
        if (p <= healthBarPulsatePercent && healthBarPulsateTween.IsActive && !healthBarPulsateTween.IsPlaying) healthBarPulsateTween.Restart();
        if (aircraftHitShakeRotationTween.IsActive && !aircraftHitShakeRotationTween.IsPlaying) aircraftHitShakeRotationTween.Restart();
    }

    static Color Gradient(float p) => GeneralSettings.instance?.healthBarGrad.Evaluate(p) ?? Color.White;

    IEnumerator CO_Trail()
    {
        trailDelay.Seconds = healthBarDecreaseDelay;
        yield return trailDelay;
        // One step at the end of each frame (not also on the frame the wait ends), so the speed is exact.
        while (trail != null && fill != null && trail.FillAmount != fill.FillAmount)
        {
            yield return WaitForEndOfFrame.Instance;
            // With the trail at 1, the fill at 0.75, speed 1 and frames of 0.05 s, the trail goes
            // 0.95, 0.9 and so on, arriving after about five frames. The loop compares exactly, so
            // it depends on the last step landing on the target.
            trail.FillAmount = MathEx.MoveTowards(trail.FillAmount, fill.FillAmount, healthBarDecreaseSpeed * World.Time.DeltaTime);
        }
        healthDecreaseDelayRoutine = null;
    }

    void OnReceiveHealHandler()
    {
        var p = Percent;
        // A heal that reaches full health hides the bar; a partial one keeps it shown.
        SetHealtBarVisibility(healthComp != null && healthComp.Health < healthComp.MaxHealth);
        if (fill != null) fill.FillAmount = p;
        if (p > healthBarPulsatePercent) StopPulse();
    }

    void OnDeathHandler()
    {
        // Cleared before the event is raised, so listeners that read IsAlive already get false,
        // and the hit handler that follows leaves the bar hidden.
        bIsAlive = false;
        EventManager.AircraftDeathEvent();
        SetHealtBarVisibility(false);
    }

    void OnAircraftLandedHandler()
    {
        if (bUseAutoHeal) aircraftAutoHealComponent?.Reset();
        if (healthComp != null)
        {
            healthComp.SetCurrentHealth(healthComp.MaxHealth);
            var p = Percent;
            // Setting trail and fill to the same value skips the slow catch-up, and a trail loop
            // still running finds them equal and ends.
            if (trail != null) trail.FillAmount = p;
            if (fill != null)
            {
                fill.FillAmount = p;
                if (fill is IColorable c) c.Color = Gradient(p);
            }
        }
        smokeParticleParent?.SetActive(false);
        fireParticleParent?.SetActive(false);
        healthComp?.ResetHealth();
        if (bShowPilot) pilotModel?.SetActive(false);
        SetHealtBarVisibility(false);
        StopPulse();
    }

    void OnAircraftTakeOffStartedHandler()
    {
        StopAllCoroutines();
        // The handle must not outlive the routine it named, or the trail never runs again.
        healthDecreaseDelayRoutine = null;
        if (bShowPilot) pilotModel?.SetActive(true);
    }

    void ResetAircraftHandler()
    {
        // A reset while alive changes nothing. Both this flag and the health component's own must
        // be raised together, or the two would disagree about the aircraft being alive.
        if (bIsAlive) return;
        bIsAlive = true;
        if (healthComp != null) healthComp.IsAlive = true;
    }

    void OnAutoHealTick()
    {
        // Mirrors the thresholds of the hit handler: at 0.6 and 0.2, healing to 0.3 puts out the
        // fire but leaves the smoke until 0.6 is reached. It only switches effects off.
        var p = Percent;
        if (p >= smokeStartPercent) smokeParticleParent?.SetActive(false);
        if (p >= fireStartPercent) fireParticleParent?.SetActive(false);
    }

    public void SetHealtBarVisibility(bool visible)
    {
        if (barObject != null && barObject.ActiveSelf != visible) barObject.SetActive(visible);
    }

    void StopPulse()
    {
        if (!healthBarPulsateTween.IsPlaying) return;
        healthBarPulsateTween.Pause();
        // Pausing leaves the holder at whatever size the pulse had reached, say 1.3, so its scale
        // is put back to one by hand.
        if (barHolder != null) barHolder.LocalScale = Vector3.One;
    }
}
