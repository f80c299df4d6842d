using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// A defence tower: a building with levels whose <see cref="TowerAttackController"/> fires at what its
/// field of view hands it. A tower hidden until bought starts attacking once a bought level shows it.
/// At its death the guns fall silent, the field of view closes and the model takes the death material.
/// The model is the first child of the second child of the first child; the death effect is the second child.
/// </summary>
public sealed class Tower : BuildingBase
{
    public ETowerWeaponType weaponType = ETowerWeaponType.TWT_Machine_Gun;
    public Material? towerMaterial;
    public Transform? canonBallSpawnLoc;
    public GameObject? commander;
    public ParticleEmitter[] towerMuzzleParticlesList = Array.Empty<ParticleEmitter>();
    public ParticleEmitter? canonBallMuzzleParticle;
    public Transform? towerTopMan;

    TowerAttackController? attackController;

    public TowerAttackController? AttackController => attackController;

    protected override void Start()
    {
        base.Start();
        attackController = GetComponent<TowerAttackController>();
        if (attackController == null) return;
        attackController.InitializeComponent(bIsVisibleAtStart, bIsPlayerBuilding, towerTopMan, canonBallSpawnLoc,
            canonBallMuzzleParticle, towerMuzzleParticlesList, weaponType);
        if (!bIsPlayerBuilding) attackController.ScaleDamage(LevelDifficulty.Current.TowerDamage);
        // The controller owns them from here on.
        towerTopMan = null;
        canonBallMuzzleParticle = null;
        canonBallSpawnLoc = null;
    }

    protected override float DifficultyHealth(in Difficulty difficulty) => difficulty.TowerHealth;

    public override void UpgradeBuilding()
    {
        base.UpgradeBuilding();
        // A bought level shows a hidden tower; only then may it fire.
        if (bIsVisibleAtStart && attackController != null && IsAlive()) attackController.CanAttack = true;
    }

    protected override void OnDeadHandler()
    {
        if (attackController != null)
        {
            attackController.Deactivate();
            attackController.FieldOfView?.GameObject.SetActive(false);
        }
        if (towerMaterial != null && ModelRoot() is { } model)
            foreach (var r in model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.material = towerMaterial;
        if (Transform.ChildCount > 1) Effects.Play(Transform.GetChild(1).GameObject);
        if (commander != null) commander.SetActive(false);
        base.OnDeadHandler();
    }

    Transform? ModelRoot()
    {
        if (Transform.ChildCount == 0) return null;
        var a = Transform.GetChild(0);
        if (a.ChildCount < 2) return null;
        var b = a.GetChild(1);
        return b.ChildCount > 0 ? b.GetChild(0) : null;
    }
}
