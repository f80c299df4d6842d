using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A soldier or tank of either side: identity, navigation, animation forwarding, side colouring and
/// death. The spawner calls <see cref="Init"/> right after creating the unit; its behaviour lives in
/// the <see cref="UnitStateMachine"/> on the same object. A dead unit is deactivated (it then costs
/// nothing per frame) and never comes back.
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
    bool initialized;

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
    public GatheringAreaController? GatheringAreaController { get; set; }
    public bool IsSoldier => unitType is >= EUnitType.EUT_FLAMETHROWER and <= EUnitType.EUT_REGULAR;
    public bool IsAlive => unitHealthComponent == null ? GameObject.ActiveInHierarchy : unitHealthComponent.IsAlive;

    /// <summary>One-time set-up by the spawner, before the unit's first frame.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        agent = GetComponent<NavMeshAgent>();
        unitAttributes = GetComponent<LandUnitAttributes>();
        unitRb = GetComponent<Rigidbody>();
        unitCollider = GetComponent<Collider>();
        landUnitAnimator = GetComponentInChildren<Animator>();
        unitHealthComponent = GetComponent<HealthComponent>();
        stateMachine = GetComponent<UnitStateMachine>();
        if (unitRb != null)
        {
            unitRb.isKinematic = true;
            unitRb.useGravity = false;
        }
        // The agent walks at the unit's own speed, whatever the template's agent says.
        if (agent != null && unitAttributes != null) agent.speed = unitAttributes.MovementSpeed;
        if (Tag.Contains(ConstantContainer.EnemyTag, StringComparison.Ordinal) && unitAttributes != null)
        {
            var spoils = GetComponent<Spoils>() ?? GameObject.AddComponent<Spoils>();
            spoils.Init(unitAttributes.SpoilsAmount, unitAttributes.SpoilsRadius);
        }
        if (unitHealthComponent != null) unitHealthComponent.OnDeath += OnDeathHandler;
    }

    protected override void OnDestroy()
    {
        if (unitHealthComponent != null) unitHealthComponent.OnDeath -= OnDeathHandler;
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

    static readonly List<MeshRenderer> rendererScratch = new();

    /// <summary>Puts the side's material on every renderer of the unit, except those marked to keep theirs.</summary>
    public void SetUnitMaterial(Material? unitMat)
    {
        if (unitMat == null) return;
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

    void OnDeathHandler()
    {
        var sm = stateMachine;
        if (squadCommander.Exists())
        {
            if (sm != null && sm.currentStateName == UnitStateMachine.GatherStateName) squadCommander!.GatherCompleted();
            squadCommander!.UnitDied();
        }
        else if (sm != null && sm.unitsGatheringArea != null && sm.socketIndex >= 0)
        {
            sm.unitsGatheringArea.VacateSlotByIndex(sm.socketIndex);
        }
        PlayDeathEffect();
        if (unitHealthComponent != null) unitHealthComponent.OnDeath -= OnDeathHandler;
        GameObject.SetActive(false);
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
