using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// Keeps one waiting commander at the centre of its gathering areas (on the controller's object). On
/// the player's base a fresh one comes at every take-off, and an area upgrade moves the waiting one to
/// the new centre and widens its lookout.
/// </summary>
public sealed class CommanderSpawner : Component, IContentChecked
{
    public Prefab? commanderTemplate;
    public GatheringAreaUpgradeSO? upgradeAreaSO;
    /// <summary>Commanders made up front beside the waiting one, for the squads after it.</summary>
    public int spareCommanders = 2;

    [ContentIgnore] public bool bIsPlayerUnit;

    /// <summary>Spares are built while the level loads; a base sends a few squads at a time.</summary>
    public const int MaxSpareCommanders = 50;

    public void CheckContent(ContentCheck check) => check.Range(spareCommanders, 0, MaxSpareCommanders, nameof(spareCommanders));

    Commander? currentCommander;
    readonly List<Commander> made = new();
    GatheringAreaController? gatherignAreaController;
    Action? upgradeHandler;
    bool hubSubscribed, upgradeSubscribed, moveAfterUpgrade;

    public Commander? CurrentCommander => currentCommander.Exists() ? currentCommander : null;

    protected override void Awake() => upgradeHandler = UpgradeHandler;

    protected override void Start()
    {
        gatherignAreaController = GetComponent<GatheringAreaController>();
        if (Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal))
        {
            bIsPlayerUnit = true;
            EventManager.OnUpgradeEnd += SpawnCommander;
            hubSubscribed = true;
            if (upgradeAreaSO != null)
            {
                upgradeAreaSO.upgradeEvent += upgradeHandler;
                upgradeSubscribed = true;
            }
        }
        SpawnCommander();
        MakeSpares();
    }

    // Made while the level loads, each with a formation place per socket, so a departure builds nothing.
    void MakeSpares()
    {
        if (commanderTemplate == null || gatherignAreaController == null) return;
        var sockets = 0;
        foreach (var a in gatherignAreaController.Areas) sockets += a.SocketCount;
        foreach (var c in made) c.PrepareFormation(sockets);
        for (var i = 0; i < spareCommanders; i++)
        {
            var commander = commanderTemplate.Instantiate(World, gatherignAreaController.GetCenterPoint(), Transform.Rotation).GetComponent<Commander>();
            if (commander == null) return;
            commander.PrepareFormation(sockets);
            commander.GameObject.SetActive(false);
            made.Add(commander);
        }
    }

    protected override void OnDisable()
    {
        if (hubSubscribed) EventManager.OnUpgradeEnd -= SpawnCommander;
        hubSubscribed = false;
        if (upgradeSubscribed && upgradeAreaSO != null) upgradeAreaSO.upgradeEvent -= upgradeHandler;
        upgradeSubscribed = false;
    }

    public void SpawnCommander()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.IsGameOver) return;
        var current = CurrentCommander;
        if (current != null && current.GameObject.ActiveSelf && !current.bUnitsSetted) return;
        if (commanderTemplate == null || gatherignAreaController == null) return;
        var commander = Reusable();
        if (commander != null)
        {
            commander.ResetForReuse(gatherignAreaController.GetCenterPoint(), Transform.Rotation);
            commander.GameObject.SetActive(true);
        }
        else
        {
            commander = commanderTemplate.Instantiate(World, gatherignAreaController.GetCenterPoint(), Transform.Rotation).GetComponent<Commander>();
            if (commander == null) return;
            made.Add(commander);
        }
        var go = commander.GameObject;
        commander.SetSide(bIsPlayerUnit);
        go.Name = bIsPlayerUnit ? "AllyLandCommander" : ConstantContainer.EnemyLandCommander;
        commander.GatheringAreaController = gatherignAreaController;
        currentCommander = commander;
    }

    // A commander goes out of the scene's way (inactive) once its whole squad has fallen; the next
    // squad of this spawner gets it back instead of a new one.
    Commander? Reusable()
    {
        foreach (var c in made)
            if (c.Exists() && !c.GameObject.ActiveSelf) return c;
        return null;
    }

    void UpgradeHandler() => moveAfterUpgrade = true;

    // The grid is rebuilt in the same frame as the upgrade; the commander follows once it is done.
    protected override void LateUpdate()
    {
        if (!moveAfterUpgrade) return;
        moveAfterUpgrade = false;
        var c = CurrentCommander;
        if (c == null || gatherignAreaController == null) return;
        var centre = gatherignAreaController.GetCenterPoint();
        c.Transform.Position = centre;
        c.SetSphereColliderRadius(Vector3.Distance(centre, gatherignAreaController.GetAreaMax()) + 1.5f);
    }
}

/// <summary>Names a base's land and air gathering areas for its spawners.</summary>
public sealed class BaseManager : Component
{
    public GatheringAreaController? landGatheringArea;
    public GatheringAreaController? airGatheringArea;

    public GatheringAreaController? LandGatheringArea => landGatheringArea;
    public GatheringAreaController? AirGatheringArea => airGatheringArea;
    public bool IsPlayerBase => Tag.Contains(ConstantContainer.PlayerTag, StringComparison.Ordinal);

    /// <summary>The base manager of a side, for spawners made without one.</summary>
    public static BaseManager? FindForSide(World world, bool player)
    {
        foreach (var b in world.FindObjectsOfType<BaseManager>())
            if (b.IsPlayerBase == player) return b;
        return null;
    }
}

/// <summary>The health and damage an equipped unit card gives a player spawner's units.</summary>
public sealed class UnitSpawnerAttributesHolder : Component
{
    public float unitHealth;
    public float unitDamage;
}
