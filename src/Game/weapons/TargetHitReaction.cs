/*
 * Damage feedback driven by two events of the HealthComponent on the same object. Awake records
 * the model's renderers and their colours, hides the wreck and subscribes; a hit then tints the
 * renderers, and Update restores them once game time passes the stamp. Death ends any flash early
 * and swaps the models.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// How a destructible target shows damage: its model flashes white for a moment on every hit, and on
/// death it turns into its wreck with an explosion and stops being solid.
/// </summary>
public sealed class TargetHitReaction : Component
{
    /// <summary>The intact model; by default the first child.</summary>
    public GameObject? normalModel;
    public GameObject? destroyedModel;
    public ParticleEmitter? deathParticle;
    public float hitFlashDuration = 0.08f;
    public Color hitFlashColor = Color.White;

    HealthComponent? health;
    Collider? shape;
    MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    /// <summary>
    /// Parallel to renderers: entry i is the colour renderer i had in Awake, so a hit during a
    /// flash can't record the flash colour as the one to restore.
    /// </summary>
    Color[] colours = Array.Empty<Color>();
    float flashEnd;
    bool flashing;

    public bool IsFlashing => flashing;

    protected override void Awake()
    {
        if (normalModel == null && Transform.ChildCount > 0) normalModel = Transform.GetChild(0).GameObject;
        health = GetComponent<HealthComponent>();
        shape = GetComponent<Collider>();
        if (normalModel != null)
        {
            renderers = normalModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            colours = new Color[renderers.Length];
            for (var i = 0; i < renderers.Length; i++) colours[i] = renderers[i].color;
        }
        destroyedModel?.SetActive(false);
        // Without health nothing is subscribed, so the target neither flashes nor turns into a
        // wreck.
        if (health == null) return;
        health.OnReceiveHit += OnHit;
        health.OnDeath += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (health == null) return;
        health.OnReceiveHit -= OnHit;
        health.OnDeath -= OnDeath;
    }

    void OnHit()
    {
        // A hit that finds the target already dead starts no flash.
        if (health is not { IsAlive: true }) return;
        for (var i = 0; i < renderers.Length; i++) renderers[i].color = hitFlashColor;
        flashing = true;
        // Another hit restarts the time: with 0.08, hits at 10.00 and 10.05 end the flash at
        // 10.13.
        flashEnd = World.Time.GameTime + hitFlashDuration;
        GameAudio.Play(SoundId.Hit, Transform.Position);
    }

    void OnDeath()
    {
        EndFlash();
        if (shape != null) shape.Enabled = false;
        // With no wreck to show, the intact model stays visible, though its collider is off.
        if (normalModel != null && destroyedModel != null) normalModel.SetActive(false);
        destroyedModel?.SetActive(true);
        deathParticle?.Play(withChildren: true);
        GameAudio.Play(SoundId.Explosion, Transform.Position);
    }

    protected override void Update()
    {
        if (flashing && World.Time.GameTime >= flashEnd) EndFlash();
    }

    void EndFlash()
    {
        if (!flashing) return;
        flashing = false;
        for (var i = 0; i < renderers.Length; i++) renderers[i].color = colours[i];
    }
}
