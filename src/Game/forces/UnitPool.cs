using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>What a taken unit becomes: its side, its gathering area and what its maker changes.</summary>
public struct UnitSpawnSetup
{
    /// <summary>"PlayerSquad" or "EnemySquad".</summary>
    public string tag;
    public GatheringAreaController? controller;
    /// <summary>The side's material; none puts the template's own materials back.</summary>
    public Material? material;
    /// <summary>The area upgrade the unit follows; none keeps the template's.</summary>
    public GatheringAreaUpgradeSO? upgradeAreaSO;
    /// <summary>A stationary unit never walks to enemies or commanders.</summary>
    public bool bStationary;
    /// <summary>Health and damage from a card instead of the template's.</summary>
    public bool bSetHealthNDamage;
    public float health;
    public float damage;
    /// <summary>Damage and health grow by the unit's level multiplier per level.</summary>
    public int unitLevel;
}

/// <summary>
/// The level's land units, kept by template: a unit that dies is parked here (inactive, below the
/// level) once its death effect has had <see cref="RestSeconds"/> to play, and the next spawn of its
/// template takes it back fully reset instead of building a new one. Filled up front from the level's
/// spawner templates; it builds a unit only when none of its template is idle. Everything lives in the
/// current scene and is forgotten when it unloads.
/// </summary>
public sealed class UnitPool : WorldSystem
{
    public static readonly Vector3 ParkingPosition = new(0f, -100f, 0f);

    /// <summary>
    /// How long a fallen unit rests before it may serve again: whoever was aiming at it sees it gone
    /// first, so nobody keeps shooting a reused unit that now stands at a spawn point.
    /// </summary>
    public const float RestSeconds = 2f;

    // Last in, first out; the units a fill builds go to the bottom, so the fallen serve again first.
    readonly Dictionary<Prefab, List<LandUnit>> idle = new();
    readonly Queue<(LandUnit Unit, float ReadyAt)> resting = new();
    Transform? holder;

    public static UnitPool Of(World world) => world.GetSystem<UnitPool>();

    /// <summary>Units built since the scene started (a taken idle unit is not built).</summary>
    public int BuiltCount { get; private set; }

    public int IdleCount(Prefab template) => idle.TryGetValue(template, out var s) ? s.Count : 0;

    public int RestingCount => resting.Count;

    /// <summary>Builds units of a template until <paramref name="count"/> of it are idle.</summary>
    public void Fill(Prefab template, int count)
    {
        var stack = Stack(template);
        while (stack.Count < count) stack.Insert(0, Build(template));
    }

    /// <summary>
    /// The one way to make a land unit: an idle one of the template (or a new one when none is idle),
    /// reset as if just built, set up, initialised and shown at the given pose. Its first frame is
    /// still to come, as for a new object: it then picks its socket.
    /// </summary>
    public LandUnit? Take(Prefab template, Vector3 position, Quaternion rotation, in UnitSpawnSetup setup)
    {
        var stack = Stack(template);
        LandUnit? unit = null;
        // One destroyed while parked (by hand; the scene's end clears the pool) is passed over.
        while (stack.Count > 0 && !unit.Exists())
        {
            unit = stack[^1];
            stack.RemoveAt(stack.Count - 1);
        }
        if (!unit.Exists()) unit = Build(template);
        unit.ResetForSpawn();
        var attributes = unit.UnitAttributes;
        if (attributes != null)
        {
            if (setup.bSetHealthNDamage) attributes.SetHealthNDamage(setup.health, setup.damage);
            if (setup.unitLevel > 0) attributes.SetAttirubutesByUnitLevel(setup.unitLevel);
            if (setup.tag == ConstantContainer.EnemySquadTag)
            {
                var d = LevelDifficulty.Current;
                attributes.ScaleHealthNDamage(d.EnemyHealth, d.EnemyDamage);
            }
        }
        var go = unit.GameObject;
        go.Tag = setup.tag;
        unit.Transform.SetParent(null, worldPositionStays: false);
        unit.Transform.SetPositionAndRotation(position, rotation);
        unit.Init();
        unit.GatheringAreaController = setup.controller;
        unit.SetUnitMaterial(setup.material);
        var sm = unit.StateMachine;
        if (sm != null)
        {
            if (setup.upgradeAreaSO != null) sm.gatheringAreaUpgradeSO = setup.upgradeAreaSO;
            if (setup.bStationary) sm.bCanMoveToEnemy = false;
        }
        go.SetActive(true);
        unit.AfterShown(position);
        return unit;
    }

    /// <summary>A fallen unit of this pool: parked at once, idle again after its rest.</summary>
    internal void Return(LandUnit unit)
    {
        if (!unit.Exists() || unit.PoolTemplate == null) return;
        unit.GameObject.SetActive(false);
        unit.Transform.SetParent(Holder(), worldPositionStays: false);
        unit.Transform.Position = ParkingPosition;
        resting.Enqueue((unit, World.Time.GameTime + RestSeconds));
    }

    protected override void Update()
    {
        var now = World.Time.GameTime;
        while (resting.Count > 0 && resting.Peek().ReadyAt <= now)
        {
            var (unit, _) = resting.Dequeue();
            if (unit.Exists()) Stack(unit.PoolTemplate!).Add(unit);
        }
    }

    protected override void SceneUnloading(Scene scene)
    {
        // The units and their holder go with the scene.
        idle.Clear();
        resting.Clear();
        holder = null;
        BuiltCount = 0;
    }

    List<LandUnit> Stack(Prefab template)
    {
        if (!idle.TryGetValue(template, out var stack))
        {
            stack = new List<LandUnit>();
            idle[template] = stack;
        }
        return stack;
    }

    Transform Holder()
    {
        if (holder != null && holder.GameObject.Exists()) return holder;
        holder = World.CreateObject("Unit Pool").Transform;
        return holder;
    }

    LandUnit Build(Prefab template)
    {
        // Woken here and parked at once, so what Awake sets up is paid for while the level loads, not at a spawn.
        var go = template.Instantiate(World, ParkingPosition, Quaternion.Identity, Holder());
        go.SetActive(false);
        var unit = go.GetComponent<LandUnit>() ?? throw new InvalidOperationException($"unit template {template} has no LandUnit");
        unit.RememberTemplate(template);
        BuiltCount++;
        return unit;
    }
}
