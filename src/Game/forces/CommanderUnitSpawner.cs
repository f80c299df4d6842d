using Engine;
using Engine.Content;

/// <summary>
/// Lets a commander placed in a level bring its own squad: on its first frame it makes one unit of
/// <see cref="unitToSpawn"/> on every cell of <see cref="gatheringArea"/> (facing this object's way),
/// tagged and coloured by the commander's side, keeps each cell as the unit's formation place and
/// hands the squad to the commander, which sets off on its next frame (a stationary one only keeps
/// watch). The units are the commander's to lead, so they fight what it finds and regroup with it.
/// </summary>
public sealed class CommanderUnitSpawner : Component, IContentChecked
{
    /// <summary>Where the units are kept; the commander's own holder when not set.</summary>
    public Transform? unitsHolder;
    public UnitsGatheringArea? gatheringArea;
    public Prefab? unitToSpawn;
    public Commander? commander;

    readonly List<LandUnit> spawned = new();
    bool marchPending;

    public IReadOnlyList<LandUnit> SpawnedUnits => spawned;

    public void CheckContent(ContentCheck check)
    {
        if (gatheringArea == null) check.Fail(nameof(gatheringArea), "expected the grid the squad stands on");
        if (unitToSpawn == null) check.Fail(nameof(unitToSpawn), "expected the unit template");
    }

    protected override void Start()
    {
        commander ??= GetComponent<Commander>();
        if (commander == null || gatheringArea == null || unitToSpawn == null) return;
        var holder = unitsHolder ?? commander.UnitsHolder;
        var player = commander.bIsPlayerUnit;
        var setup = new UnitSpawnSetup
        {
            tag = player ? ConstantContainer.PlayerSquadTag : ConstantContainer.EnemySquadTag,
            bStationary = commander.bIsStationary,
            unitLevel = player ? 0 : LevelDifficulty.Current.UnitLevel,
        };
        spawned.Clear();
        for (var i = 0; i < gatheringArea.SocketCount; i++)
        {
            var unit = UnitPool.Of(World).Take(unitToSpawn, gatheringArea.GetPositionViaSocketIndex(i), Transform.Rotation, setup);
            if (unit == null) continue;
            var materials = UnitManager.Instance?.GetUnitMaterials(unit.UnitType);
            if (materials != null) unit.SetUnitMaterial(player ? materials.unitMaterialBlue : materials.unitMaterialRed);
            unit.Transform.SetParent(holder, worldPositionStays: true);
            var pos = World.CreateObject("Pos", commander.PositionGoHolder);
            pos.Transform.Position = unit.Transform.Position;
            unit.GatherPosition = pos.Transform;
            unit.InitSquadCommander(commander);
            commander.AddElementToAvailableUnits(unit);
            spawned.Add(unit);
        }
        // The squad is the commander's now: it takes no other, and no take-off sends it.
        commander.SetUnits();
        marchPending = true;
    }

    // One frame on, so the commander and its state machine have had their first frame.
    protected override void Update()
    {
        if (!marchPending) return;
        marchPending = false;
        if (commander.Exists() && commander!.GameObject.ActiveInHierarchy) commander.MoveToObjective();
    }
}
