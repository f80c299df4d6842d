using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A soldier or tank of either side: identity, navigation, animation forwarding, side colouring and
/// death. The spawner calls <see cref="Init"/> right after creating the unit; its behaviour lives in
/// the <see cref="UnitStateMachine"/> on the same object. A dead unit is deactivated (it then costs
/// nothing per frame); one made by the <see cref="UnitPool"/> goes back to it and serves again.
/// </summary>
public sealed class LandUnit : Component
{
    public EUnitSocketType unitSocketType = EUnitSocketType.EUST_Soldier;
    public EUnitType unitType = EUnitType.EUT_REGULAR;
    public Transform? gatherPosition;
    public Transform? weaponMuzzleLocation;
    public GameObject? muzzleFlashParticle;

    [ContentIgnore] public bool ArrivedGatheringArea;

    NavMeshAgent? agent;
    Animator? landUnitAnimator;
    HealthComponent? unitHealthComponent;
    LandUnitAttributes? unitAttributes;
    Rigidbody? unitRb;
    Collider? unitCollider;
    UnitStateMachine? stateMachine;
    Commander? squadCommander;
    Spoils? spoils;
    bool initialized, deathSubscribed;
    Action? deathHandler;
    // The template's values, kept by the pool so a unit taken again starts as built.
    UnitData authoredAttributes;
    MeshRenderer[]? authoredRenderers;
    ESpoilType authoredSpoilType;
    Material?[]? authoredMaterials;

    /// <summary>The template the pool made this unit from; none for a unit made otherwise.</summary>
    public Prefab? PoolTemplate { get; private set; }

    public event Action? OnCommanderAssigned;

    public EUnitSocketType UnitSocketType { get => unitSocketType; set => unitSocketType = value; }
    public EUnitType UnitType { get => unitType; set => unitType = value; }
    public Transform? GatherPosition { get => gatherPosition; set => gatherPosition = value; }
    public Transform? MuzzleLocation => weaponMuzzleLocation;
    public GameObject? MuzzleFlashParticle => muzzleFlashParticle;
    public NavMeshAgent? Agent => agent;
    public Animator? LandUnitAnimator => landUnitAnimator;
    public HealthComponent? UnitHealthComponent => unitHealthComponent;
    public LandUnitAttributes? UnitAttributes => unitAttributes ??= GetComponent<LandUnitAttributes>();
    public Rigidbody? UnitRb => unitRb;
    public Collider? UnitCollider => unitCollider;
    public Commander? SquadCommander => squadCommander;
    public UnitStateMachine? StateMachine => stateMachine ??= GetComponent<UnitStateMachine>();
    public GatheringAreaController? GatheringAreaController { get; set; }
    public bool IsSoldier => unitType is >= EUnitType.EUT_FLAMETHROWER and <= EUnitType.EUT_REGULAR;
    public bool IsAlive => unitHealthComponent == null ? GameObject.ActiveInHierarchy : unitHealthComponent.IsAlive;

    /// <summary>Set-up by the spawner before each life's first frame (the look-ups only the first time).</summary>
    public void Init()
    {
        if (!initialized)
        {
            initialized = true;
            agent = GetComponent<NavMeshAgent>();
            unitAttributes = GetComponent<LandUnitAttributes>();
            unitRb = GetComponent<Rigidbody>();
            unitCollider = GetComponent<Collider>();
            landUnitAnimator = GetComponentInChildren<Animator>();
            unitHealthComponent = GetComponent<HealthComponent>();
            stateMachine = GetComponent<UnitStateMachine>();
        }
        if (unitRb != null)
        {
            unitRb.isKinematic = true;
            unitRb.useGravity = false;
        }
        // The agent walks at the unit's own speed, whatever the template's agent says.
        if (agent != null && unitAttributes != null) agent.speed = unitAttributes.MovementSpeed;
        if (Tag.Contains(ConstantContainer.EnemyTag, StringComparison.Ordinal) && unitAttributes != null)
            AddSpoils().Init(unitAttributes.SpoilsAmount, unitAttributes.SpoilsRadius);
        // A pooled unit may have served the enemy before: the player's units drop nothing.
        else spoils?.Init(0, 0f);
        if (unitHealthComponent != null && !deathSubscribed)
        {
            deathHandler ??= OnDeathHandler;
            unitHealthComponent.OnDeath += deathHandler;
            deathSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (unitHealthComponent != null && deathSubscribed) unitHealthComponent.OnDeath -= deathHandler;
        deathSubscribed = false;
    }

    /// <summary>
    /// The unit's spoils, dropped by its own death handler (before a pooled unit is parked far below),
    /// so the component stays disabled and never joins the death event itself.
    /// </summary>
    Spoils AddSpoils()
    {
        spoils ??= GetComponent<Spoils>() ?? GameObject.AddComponent<Spoils>();
        spoils.Enabled = false;
        return spoils;
    }

    /// <summary>Called by the pool once, right after building the unit: what a later life starts from.</summary>
    internal void RememberTemplate(Prefab template)
    {
        PoolTemplate = template;
        // Made now, so no life of the unit adds a component or a handler.
        authoredSpoilType = AddSpoils().spoilType;
        spoils!.Init(0, 0f);
        deathHandler = OnDeathHandler;
        unitHealthComponent ??= GetComponent<HealthComponent>();
        if (unitHealthComponent != null && !deathSubscribed)
        {
            unitHealthComponent.OnDeath += deathHandler;
            deathSubscribed = true;
        }
        var a = UnitAttributes;
        if (a != null)
            authoredAttributes = new UnitData("", a.movementSpeed, a.range, a.dmgDelayInSec, a.damage, a.health, a.damageArea,
                a.spawnRateInSec, a.spoilsAmount, a.spoilsRadius);
        authoredRenderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        authoredMaterials = new Material?[authoredRenderers.Length];
        for (var i = 0; i < authoredRenderers.Length; i++) authoredMaterials[i] = authoredRenderers[i].material;
        StateMachine?.RememberAuthored();
    }

    /// <summary>Back to the state the pool built it in: numbers, squad, socket, state machine, look.</summary>
    internal void ResetForSpawn()
    {
        if (PoolTemplate != null) UnitAttributes?.SetAttributes(authoredAttributes);
        squadCommander = null;
        GatheringAreaController = null;
        gatherPosition = null;
        ArrivedGatheringArea = false;
        SetAnimRootMotion(false);
        // What an earlier maker put on the body (a wave's mark, its spoils) is not the new maker's.
        GetComponent<ITowerDefenseUnit>()?.LeaveWave();
        if (spoils != null) spoils.spoilType = authoredSpoilType;
        StateMachine?.ResetForSpawn();
    }

    /// <summary>Right after the unit is shown at its spawn point: full health and the agent on the ground there.</summary>
    internal void AfterShown(Vector3 position)
    {
        var health = unitHealthComponent;
        if (health != null)
        {
            if (unitAttributes != null) health.maxHealth = unitAttributes.Health;
            health.currentHealth = health.maxHealth;
            health.bIsAlive = true;
        }
        if (agent != null)
        {
            agent.Enabled = true;
            agent.Warp(position);
        }
    }

    public void InitSquadCommander(Commander? commander)
    {
        squadCommander = commander;
        OnCommanderAssigned?.Invoke();
    }

    public void SetNavMeshTarget(Vector3 targetPos)
    {
        if (agent != null && GameObject.ActiveInHierarchy) agent.SetDestination(targetPos);
    }

    /// <summary>Hold or release: agents standing on the walkable grid are left as they are.</summary>
    public void ToggleNavMeshMovement(bool bStop) { }

    public void ToggleNavmeshAgentState(bool bIsActive)
    {
        if (agent != null && GameObject.ActiveInHierarchy) agent.Enabled = bIsActive;
    }

    public void ToggleNavmeshObstacleAvoidance(bool bActive)
    {
        if (agent != null) agent.obstacleAvoidance = bActive ? NavAvoidance.High : NavAvoidance.None;
    }

    public float GetDistanceToDestination()
    {
        if (agent == null) return 0f;
        var d = agent.Destination - Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    // Scratch per thread: worlds stepped on other threads use it at the same time.
    [ThreadStatic] static List<MeshRenderer>? rendererScratchScratch;
    static List<MeshRenderer> rendererScratch => rendererScratchScratch ??= new();

    /// <summary>Puts the side's material on every renderer of the unit, except those marked to keep theirs.</summary>
    public void SetUnitMaterial(Material? unitMat)
    {
        if (unitMat == null)
        {
            // No side material: a pooled unit shows its template's own again.
            if (authoredRenderers == null || authoredMaterials == null) return;
            for (var i = 0; i < authoredRenderers.Length; i++) authoredRenderers[i].material = authoredMaterials[i];
            return;
        }
        rendererScratch.Clear();
        GameObject.GetComponentsInChildren(rendererScratch, includeInactive: true);
        foreach (var r in rendererScratch)
            if (r.GetComponent<IgnoreMaterialChange>() == null) r.material = unitMat;
        rendererScratch.Clear();
    }

    public void SetAnimTrigger(string animTriggerName) => landUnitAnimator?.SetTrigger(animTriggerName);

    public void SetAnimFloat(string name, float val) => landUnitAnimator?.SetFloat(name, val);

    public void SetAnimRootMotion(bool bActivate)
    {
        if (landUnitAnimator != null) landUnitAnimator.applyRootMotion = bActivate;
    }

    public float GetAOEDamageArea() => UnitAttributes?.DamageArea ?? 0f;

    /// <summary>Where the unit last fell: read after its death, when the pool has already parked the body.</summary>
    public Vector3 FellAt { get; private set; }

    void OnDeathHandler()
    {
        FellAt = Transform.Position;
        var sm = stateMachine;
        if (squadCommander.Exists())
        {
            if (sm != null && sm.currentStateName == UnitStateMachine.GatherStateName) squadCommander!.GatherCompleted();
            squadCommander!.UnitDied(this);
        }
        else if (sm != null && sm.unitsGatheringArea != null && sm.socketIndex >= 0)
        {
            sm.unitsGatheringArea.VacateSlotByIndex(sm.socketIndex);
        }
        if (spoils != null && Tag.Contains(ConstantContainer.EnemyTag, StringComparison.Ordinal)) spoils.DropResource(EPoolItemType.Resource);
        PlayDeathEffect();
        if (PoolTemplate != null) UnitPool.Of(World).Return(this);
        else GameObject.SetActive(false);
    }

    void PlayDeathEffect()
    {
        if (unitType == EUnitType.EUT_NONE) return;
        var pool = PoolManager.Instance;
        if (pool == null) return;
        var soldier = IsSoldier;
        var effect = pool.GetItemFromPool(soldier ? EPoolItemType.UnitDeathParticle : EPoolItemType.MechUnitDeathParticle);
        if (effect == null) return;
        effect.Transform.Position = Transform.Position;
        if (soldier) effect.Transform.LocalScale = new Vector3(4f);
        effect.SetActive(true);
        effect.GetComponent<ParticlePoolHelper>()?.PlayParticle();
        GameAudio.Play(soldier ? SoundId.Hit : SoundId.Explosion, Transform.Position);
    }
}
