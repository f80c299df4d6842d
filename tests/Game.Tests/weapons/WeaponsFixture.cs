/*
 * Builds the world that the weapon tests run in and steps it by hand at 60 frames per second. The
 * constructor creates the GameManager, the camera, an optional ground and, if sizes are given, the
 * pools, whose templates are code-built prefabs sharing the settings objects held here. Tests then
 * add targets and aircraft through the helpers and advance time with Step or StepSeconds. AddPool
 * and Aircraft step the world themselves, so the clock has already moved when they return. Dispose
 * shuts the world down.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.weapons;

/// <summary>
/// A small level for the weapons: a level manager with its targetable sets, a camera looking down on
/// the area north of the origin, a ground plate, pools of bullets and missiles built in code, and
/// helpers for aircraft, guns and targets.
/// </summary>
public sealed class WeaponsWorld : IDisposable
{
    /// <summary>
    /// Shared by bullets and missiles. The constructor turns off collisions within this layer, so
    /// projectiles pass through one another.
    /// </summary>
    public const int BulletLayer = 12;
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The fixed seed keeps random choices the same from run to run, and exceptions in callbacks
    /// reach the test.
    /// </summary>
    public readonly World World = new(seed: 7) { ThrowOnCallbackException = true };
    public readonly GameManager Gm;
    public readonly Camera Camera;
    /// <summary>
    /// The three kinds of bullet do different damage, 10, 4 and 2, so the health a target loses
    /// tells which settings were used.
    /// </summary>
    public readonly BulletSettings PlayerBullets = new() { Name = "AircraftBulletData", damageAmount = 10f };
    public readonly BulletSettings EnemyBullets = new() { Name = "NPCBulletData", damageAmount = 4f };
    public readonly BulletSettings DroneBullets = new() { Name = "UAVBulletData", damageAmount = 2f };
    public readonly MissileSettings MissileSettings = new() { Name = "MissileData" };
    /// <summary>
    /// Null until AddPool has run, which the constructor does only for a size above zero.
    /// </summary>
    public PoolManager? Pool;

    public WeaponsWorld(int poolSize = 0, bool ground = true, int pickups = 0)
    {
        World.Physics().IgnoreLayerCollision(BulletLayer, BulletLayer);
        Gm = World.CreateObject("LevelManager").AddComponent<GameManager>();
        var cam = World.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 120, -20);
        cam.Transform.Rotation = MathEx.Euler(70, 0, 0);
        Camera = cam.AddComponent<Camera>();
        if (ground)
        {
            var g = World.CreateObject("Ground");
            // The plate is 1 thick and centred at -0.5, so its top lies at height 0 and a target
            // placed at y 0 stands on it.
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent(new BoxCollider { size = new Vector3(400, 1, 400) });
        }
        if (poolSize > 0 || pickups > 0) AddPool(poolSize, pickups);
    }

    public void Dispose() => World.Shutdown();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Rounds up to whole frames: 0.01 seconds is 0.6 of a frame and runs one. The time passed is
    /// thus never noticeably shorter than asked, but can be up to a frame longer.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    public float Now => World.Time.GameTime;

    // ---- pools ----

    public Prefab BulletTemplate(string name = "bullet") => Prefab.FromCode(name, (w, parent, scene) =>
    {
        var go = w.NewInertObject(name, parent, scene);
        go.Layer = BulletLayer;
        go.AddComponent(new Rigidbody { useGravity = false, continuous = true });
        go.AddComponent(new SphereCollider { radius = 0.15f });
        w.NewInertObject("Model", go.Transform, scene);
        // The emitter neither starts by itself nor loops, so it stays still until something plays
        // it.
        w.NewInertObject("Hit", go.Transform, scene).AddComponent(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.3f });
        // Keep three entries, in the order player, enemy, drone; Bullet rejects a list of another
        // length when it is loaded from content.
        go.AddComponent(new Bullet { settings = new[] { PlayerBullets, EnemyBullets, DroneBullets } });
        return go;
    });

    /// <summary>
    /// Both missile types share one body and differ only in the component added at the end. The
    /// blast effect's particles live 0.5 seconds, which the one-second waits in the missile tests
    /// outlast.
    /// </summary>
    public Prefab MissileTemplate(bool homing, string name = "missile") => Prefab.FromCode(name, (w, parent, scene) =>
    {
        var go = w.NewInertObject(name, parent, scene);
        go.Layer = BulletLayer;
        go.AddComponent(new Rigidbody { useGravity = false, isKinematic = true, continuous = true });
        go.AddComponent(new SphereCollider { radius = 0.2f });
        w.NewInertObject("Model", go.Transform, scene);
        w.NewInertObject("Blast", go.Transform, scene).AddComponent(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.5f });
        go.AddComponent(homing ? new HomingMissile { settings = MissileSettings } : new Missile { settings = MissileSettings });
        return go;
    });

    /// <summary>
    /// The pickup settings each get a straight curve from 0 to 1, since a Resource needs one. As
    /// field initialisers they run before the constructor body, so AddPool can already use them
    /// when the constructor calls it.
    /// </summary>
    public readonly ResourceSettings MetalSettings = new() { Name = "MetalData", movementCurve = Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1) };
    public readonly ResourceSettings HammerSettings = new() { Name = "HammerData", resourceValue = 1f, movementCurve = Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1) };
    public readonly ResourceSettings CargoSettings = new() { Name = "CargoData", resourceValue = 30f, movementCurve = Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1) };

    public Prefab PickupTemplate(EResourceType type, ResourceSettings settings) => Prefab.FromCode(type.ToString(), (w, parent, scene) =>
    {
        var go = w.NewInertObject(type.ToString(), parent, scene);
        go.AddComponent(new Resource { resourceType = type, settings = settings });
        return go;
    });

    /// <summary>
    /// Creates a PoolManager with all sizes set before its first frame and then lets it fill. One
    /// size serves the bullets and missiles, the other metal and hammers. The particle pools are
    /// set to 0, as no templates for them are given here.
    /// </summary>
    public PoolManager AddPool(int size, int pickups = 0)
    {
        Pool = World.CreateObject("Pools").Add(new PoolManager
        {
            resourceTemplate = PickupTemplate(EResourceType.Metal, MetalSettings),
            hammerResourceTemplate = PickupTemplate(EResourceType.Hammer, HammerSettings),
            cargoTemplate = PickupTemplate(EResourceType.Cargo, CargoSettings),
            aircraftBulletTemplate = BulletTemplate("player bullet"),
            enemyAircraftBulletTemplate = BulletTemplate("enemy bullet"),
            aircraftMissileTemplate = MissileTemplate(false, "straight missile"),
            homingMissileTemplate = MissileTemplate(true, "homing missile"),
            antiAircraftMissileTemplate = MissileTemplate(true, "anti-aircraft missile"),
            resourcePoolSize = pickups,
            hammerResourcePoolSize = pickups,
            coinParticlePoolSize = 0,
            unitDeathParticlePoolSize = 0,
            mechUnitsDeathParticlePoolSize = 0,
            aircraftBulletPoolSize = size,
            enemyAircraftBulletPoolSize = size,
            aircraftMissilePoolSize = size,
            homingMissilePoolSize = size,
            antiAircraftMissilePoolSize = size,
        });
        // Ten pool sizes are set above, so 12 frames cover them with two to spare. The world is
        // 0.2 seconds older afterwards.
        Step(12); // the pools fill one kind per frame
        return Pool;
    }

    // ---- actors ----

    /// <summary>A target with health and a box, registered as a targetable enemy.</summary>
    public HealthComponent Enemy(Vector3 position, string name = "enemy", float health = 100f, string tag = "EnemyUnit", bool register = true, float size = 2f)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { center = new Vector3(0, size / 2f, 0), size = new Vector3(size, size, size) });
        var h = go.Add(new HealthComponent { maxHealth = health });
        if (register) Gm.AddToTargetableEnemiesList(h);
        return h;
    }

    /// <summary>An aircraft with a fire controller and guns under a weapons parent.</summary>
    public Shooter Aircraft(Vector3 position, float yaw = 0f, int guns = 1, string tag = "PlayerAircraft", float fireRate = 0.5f)
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = position;
        go.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        World.CreateObject("Collider", go.Transform).AddComponent(new CapsuleCollider { radius = 1f, height = 4f, direction = CapsuleDirection.Z });
        var weapons = World.CreateObject("Weapons", go.Transform);
        var settings = new WeaponSettings { fireRate = fireRate };
        var list = new List<AircraftWeapon>();
        for (var i = 0; i < guns; i++)
        {
            var gunGo = World.CreateObject("Gun" + i, weapons.Transform);
            // A single gun sits on the centre line; several alternate between left and right.
            // Three guns land at x -1, 1 and -1, so the third shares the place of the first.
            gunGo.Transform.LocalPosition = new Vector3(guns == 1 ? 0f : (i % 2 == 0 ? -1f : 1f), -0.3f, 1.5f);
            var muzzle = World.CreateObject("Muzzle", gunGo.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
            list.Add(gunGo.Add(new AircraftWeapon { settings = settings, muzzleLocation = muzzle }));
        }
        var fc = go.Add(new AircraftWeaponFireController { weaponsParent = weapons, initDelay = 0f });
        Step(2); // the guns are taken by the start-up routine

        return new Shooter(go, fc, list);
    }

    /// <summary>The level's player aircraft: a bare body the pickups fly towards.</summary>
    public Aircraft PlayerAircraft(Vector3 position)
    {
        var go = World.CreateObject("PlayerAircraft");
        go.Tag = ConstantContainer.PlayerAircraftTag;
        go.Transform.Position = position;
        var aircraft = go.Add(new Aircraft());
        Gm.SetAircraft(aircraft);
        return aircraft;
    }
}

public sealed record Shooter(GameObject Root, AircraftWeaponFireController Fire, List<AircraftWeapon> Guns)
{
    public Transform Transform => Root.Transform;
}

public static class ComponentAdding
{
    /// <summary>Adds a configured component and hands it back typed.</summary>
    public static T Add<T>(this GameObject go, T component) where T : Component => (T)go.AddComponent(component);
}
