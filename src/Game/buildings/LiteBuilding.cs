/*
 * Start gathers the health, collider, obstacle, model and particle references, subscribes to the
 * health component and prepares one paused shake. From then on the health events drive everything:
 * a hit restarts that shake, and death swaps the models and plays the gathered effects. OnEnable
 * and OnDisable attach and detach the same two handlers, with a flag keeping them attached at most
 * once.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;

/// <summary>
/// A light destructible without levels (fences, sheds, the foot of a turret): it shakes when hit and,
/// when it dies, turns to its destroyed model, plays its death effects and stops blocking the way.
/// </summary>
public class LiteBuilding : Component
{
    public GameObject? normalModel;
    public GameObject? destroyedModel;
    /// <summary>Every particle effect under its children plays when the building dies.</summary>
    public Transform? deathParticlesParent;

    [ContentIgnore] public bool bIsShaking;

    protected HealthComponent? healthComponent;
    protected BoxCollider? boxCollider;
    protected Transform? modelParent;
    protected NavMeshObstacle? navObstacle;
    protected TweenHandle shakeTween;
    readonly List<ParticleEmitter> particlesList = new();
    bool subscribed;

    public bool IsDead { get; private set; }

    protected override void Start()
    {
        healthComponent = GetComponent<HealthComponent>();
        boxCollider = GetComponent<BoxCollider>();
        navObstacle = GetComponent<NavMeshObstacle>();
        if (Transform.ChildCount > 0) modelParent = Transform.GetChild(0);
        Subscribe();
        var settings = GeneralSettings.instance;
        if (modelParent != null && settings != null)
        {
            // Built once and kept after completion so that each hit can restart it. The zero Y
            // strength keeps the shake horizontal, and a vibrato setting of 3 is passed as 30.
            shakeTween = World.Tweens()
                .ShakePosition(modelParent, settings.shakeDuration, new Vector3(settings.shakeStrength, 0f, settings.shakeStrength), settings.shakeVibrato * 10, 90f, true)
                .SetAutoKill(false).SetLink(GameObject).Pause()
                .OnComplete(() => bIsShaking = false).Handle;
        }
        destroyedModel?.SetActive(false);
        if (deathParticlesParent != null)
            for (var i = 0; i < deathParticlesParent.ChildCount; i++)
                particlesList.AddRange(deathParticlesParent.GetChild(i).GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true));
    }

    protected override void OnEnable()
    {
        // Before Start has run there is no health component yet, so the first subscription is left
        // to Start; this one serves later re-enabling.
        if (healthComponent != null) Subscribe();
    }

    protected override void OnDisable()
    {
        if (!subscribed || healthComponent == null) return;
        healthComponent.OnReceiveHit -= OnHit;
        healthComponent.OnDeath -= HealthComponent_OnDeath;
        subscribed = false;
    }

    void Subscribe()
    {
        // A dead building stays unsubscribed when it is enabled again.
        if (subscribed || healthComponent == null || IsDead) return;
        healthComponent.OnReceiveHit += OnHit;
        healthComponent.OnDeath += HealthComponent_OnDeath;
        subscribed = true;
    }

    /// <summary>
    /// Hits during a running shake are ignored, so it plays to its end, where its completion
    /// callback clears the flag.
    /// </summary>
    void OnHit()
    {
        // Without level settings there is no shake to restart.
        if (bIsShaking || !shakeTween.IsActive) return;
        bIsShaking = true;
        shakeTween.Restart();
    }

    protected virtual void HealthComponent_OnDeath()
    {
        IsDead = true;
        shakeTween.Kill();
        bIsShaking = false;
        if (boxCollider != null) boxCollider.Enabled = false;
        if (healthComponent != null) healthComponent.Enabled = false;
        // With only one model assigned nothing is swapped, so the building never vanishes without
        // a wreck to replace it.
        if (normalModel != null && destroyedModel != null)
        {
            normalModel.SetActive(false);
            destroyedModel.SetActive(true);
        }
        foreach (var p in particlesList)
        {
            if (!p.GameObject.ActiveSelf) p.GameObject.SetActive(true);
            // Nested emitters are already in the list, so playing children too would start them
            // twice.
            p.Play(withChildren: false);
        }
        // Emptied so that a repeated death event replays no effects.
        particlesList.Clear();
        if (navObstacle != null) navObstacle.Enabled = false;
    }
}
