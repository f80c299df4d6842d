/*
 * Sets up the level and the buildings that the building tests work on. The BuildingsWorld
 * constructor adds the HUD, input, settings and manager; Building then assembles an object tree,
 * wakes it and returns the building with its Pieces for the assertions. FakeWithdrawal takes the
 * place of the payment component: the building writes levels and costs into it, and a test raises
 * its events by hand instead of waiting for a payment. Building runs no frame itself, so tests
 * call Step afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;

namespace Game.Tests.buildings;

/// <summary>A withdrawal that records what the building pushes into it and lets a test raise its events.</summary>
public sealed class FakeWithdrawal : Component, IUpgradeWithdrawal
{
    /// <summary>
    /// Entries are written with the values held at the time of the call, so they also reveal
    /// whether the building updated the level before or after calling.
    /// </summary>
    public readonly List<string> calls = new();
    public int MaxLevel { get; set; }
    public int CurrentLevel { get; set; }
    public float CurrentUpgradeCost { get; set; }
    public event Action? OnUpgrade;
    public event Action<float>? OnTick;
    public event Action<bool>? OnNoMoney;
    /// <summary>
    /// The player and target are ignored; a first payment is logged as "start 0 1", level 0 at a
    /// cost of 1.
    /// </summary>
    public void StartWithdraw(Transform player, Vector3 target) => calls.Add($"start {CurrentLevel} {CurrentUpgradeCost}");
    public void StopWithdraw() => calls.Add($"stop {CurrentLevel}");
    /// <summary>
    /// Raises the event and nothing more: no resources are taken, and the level and cost here
    /// change only when the building writes them back. Without a listener it does nothing.
    /// </summary>
    public void PayInFull() => OnUpgrade?.Invoke();
    public void Tick(float left) => OnTick?.Invoke(left);
    public void NoMoney(bool shown) => OnNoMoney?.Invoke(shown);
}

/// <summary>
/// A level with a level manager, level settings, a recording HUD and input, where tests put up
/// buildings made in code the way the prefabs are laid out: model parent > model first, then the
/// smoke and fire holders, the cost panel (label > …, fourth child "no money") and the upgrade spot.
/// </summary>
public abstract class BuildingsWorld : LevelWorld
{
    protected readonly GameManager gm;
    protected readonly FakeHud hud;
    protected readonly InputManager input;

    protected BuildingsWorld()
    {
        hud = AddHud();
        input = AddInput();
        Add<GeneralSettings>("settings");
        // Added last, so the HUD, input and settings already exist when the manager arrives.
        gm = AddManager();
    }

    /// <summary>
    /// The members are required, so a piece added here must also be filled in by Building or the
    /// code will not compile.
    /// </summary>
    public sealed class Pieces
    {
        public required GameObject Root;
        public required HealthComponent Health;
        public required GameObject Model;
        public required GameObject Destroyed;
        public required Transform Smoke;
        public required Transform Fire;
        public required ParticleEmitter DeathEffect;
        public required GameObject CostPanel;
        public required UiText CostLabel;
        public required GameObject NoMoney;
        public required BuildingUpgradeCollider Spot;
        public required FakeWithdrawal Withdrawal;
        public required NavMeshObstacle Obstacle;
        public required BoxCollider Collider;
    }

    static ParticleEmitter Emitter(GameObject on)
    {
        var e = on.AddComponent<ParticleEmitter>();
        // Off, so that a playing emitter proves the building started it.
        e.playOnAwake = false;
        return e;
    }

    /// <summary>Builds a building of type <typeparamref name="T"/>; <paramref name="setup"/> sets its fields before it wakes.</summary>
    protected (T Building, Pieces Pieces) Building<T>(string tag, string name = "Barracks", Action<T>? setup = null, float health = 100f)
        where T : BuildingBase, new()
    {
        var root = world.CreateObject(name);
        // Kept inactive while the parts are added, so that the components wake together at the end
        // and find a complete tree.
        root.SetActive(false);
        root.Tag = tag;
        var modelParent = world.CreateObject("ModelParent", root.Transform);
        var model = world.CreateObject("Model", modelParent.Transform);
        var destroyed = world.CreateObject("Destroyed", root.Transform);
        destroyed.SetActive(false);
        var smoke = world.CreateObject("Smoke", root.Transform);
        smoke.SetActive(false);
        // The emitter goes on the holder's first child, which is where the tests read the rate.
        Emitter(world.CreateObject("Puffs", smoke.Transform));
        var fire = world.CreateObject("Fire", root.Transform);
        fire.SetActive(false);
        Emitter(world.CreateObject("Flames", fire.Transform));
        // Not handed to the building through a field, like the spot and the label, so the building
        // has to find it in the tree.
        var death = Emitter(world.CreateObject("Explosion", root.Transform));
        var panel = world.CreateObject("CostPanel", root.Transform);
        var label = world.CreateObject("Cost", panel.Transform);
        var text = label.AddComponent<UiText>();
        // Three fillers put "NoMoney" at child index 3; adding or removing one would make the
        // building pick the wrong object.
        for (var i = 0; i < 3; i++) world.CreateObject("Part" + i, label.Transform);
        var noMoney = world.CreateObject("NoMoney", label.Transform);
        var spotObject = world.CreateObject("UpgradeSpot", root.Transform);
        world.CreateObject("Marker", spotObject.Transform);
        var spot = spotObject.AddComponent<BuildingUpgradeCollider>();

        var collider = root.AddComponent<BoxCollider>();
        // Set on the collider only; the obstacle keeps its defaults until the building copies the
        // box.
        collider.size = new Vector3(6, 4, 6);
        collider.center = new Vector3(0, 2, 0);
        var obstacle = root.AddComponent<NavMeshObstacle>();
        var hp = root.AddComponent<HealthComponent>();
        hp.maxHealth = health;
        var withdrawal = root.AddComponent<FakeWithdrawal>();
        var building = new T
        {
            normalModel = model,
            destroyedModel = destroyed,
            smokeParticleHolder = smoke.Transform,
            fireParticleHolder = fire.Transform,
            resourceGUI = panel,
        };
        // Runs after the fields above are set, so a test can replace them as well as add its own.
        setup?.Invoke(building);
        root.AddComponent(building);
        root.SetActive(true);
        return (building, new Pieces
        {
            Root = root,
            Health = hp,
            Model = model,
            Destroyed = destroyed,
            Smoke = smoke.Transform,
            Fire = fire.Transform,
            DeathEffect = death,
            CostPanel = panel,
            CostLabel = text,
            NoMoney = noMoney,
            Spot = spot,
            Withdrawal = withdrawal,
            Obstacle = obstacle,
            Collider = collider,
        });
    }

    /// <summary>
    /// Shorthand for the plain building type; it does not pass a health value on, so these
    /// buildings have 100.
    /// </summary>
    protected (BuildingBase Building, Pieces Pieces) Building(string tag, string name = "Barracks", Action<BuildingBase>? setup = null) =>
        Building<BuildingBase>(tag, name, setup);

    protected void Step() => world.Step(Dt);
}
