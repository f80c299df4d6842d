/*
 * Assembles small scenes in code, with defences and targets that can be stepped frame by frame.
 * DefencesWorld wraps a WeaponsWorld, which supplies the world, the stepping and the missile pool,
 * and disposes it. Each builder puts one game object together and returns the component a test
 * will work with, a health component for targets and the defence itself for the others. The
 * defence builders step the world twice before they return; Unit and Aircraft do not, so a test
 * has to step after placing or moving a body before it reads what a defence sees.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Tests.weapons;

namespace Game.Tests.defences;

/// <summary>
/// The weapons' small level plus the defences built in code: towers and turrets with their trigger
/// volumes, land units of either side, and an aircraft shaped like the player's (a tagged body whose
/// capsule sits on an untagged child).
/// </summary>
public sealed class DefencesWorld : IDisposable
{
    /// <summary>
    /// Public because tests read the missile pool through it, and the Tower builder takes its
    /// missile template from it.
    /// </summary>
    public readonly WeaponsWorld W;
    public World World => W.World;

    /// <summary>
    /// A pool size of 0 gives a level where an anti-aircraft turret finds no missile to launch,
    /// which the empty-pool test relies on.
    /// </summary>
    public DefencesWorld(int poolSize = 12) => W = new WeaponsWorld(poolSize);

    public void Dispose() => W.Dispose();

    public void Step(int frames = 1) => W.Step(frames);
    public void StepSeconds(float seconds) => W.StepSeconds(seconds);

    /// <summary>A body of a side: kinematic, a box collider, health.</summary>
    public HealthComponent Unit(Vector3 position, string tag = "PlayerSquad", string name = "unit", float health = 100f)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        // Kinematic and without gravity, so the body stays where a test puts it and moves only
        // when its transform is written.
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        // A cube of side 1 whose centre is raised by half a unit, so it spans heights 0 to 1 above
        // the position and stands on it.
        go.AddComponent(new BoxCollider { center = new Vector3(0, 0.5f, 0), size = Vector3.One });
        return go.Add(new HealthComponent { maxHealth = health });
    }

    /// <summary>An aircraft like the player's: the tag and health on the body, the capsule on an untagged child.</summary>
    public HealthComponent Aircraft(Vector3 position, string tag = "PlayerAircraft", float health = 100f)
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        // The collider's object gets no tag and no health of its own. Anything that touches the
        // capsule has to find the body above it to learn the side and to deal damage.
        World.CreateObject("Collider", go.Transform).AddComponent(new CapsuleCollider { radius = 1f, height = 4f, direction = CapsuleDirection.Z });
        return go.Add(new HealthComponent { maxHealth = health });
    }

    /// <summary>
    /// Writes the transform and nothing more. Volumes learn of the entry or exit when the world is
    /// next stepped, so callers step before they assert.
    /// </summary>
    public static void Move(HealthComponent body, Vector3 position) => body.Transform.Position = position;

    /// <summary>
    /// A tower: model parent (model, turning head), death effect, field of view of <paramref name="view"/>.
    /// </summary>
    public Tower Tower(Vector3 position, ETowerWeaponType weapon = ETowerWeaponType.TWT_Machine_Gun, string tag = "EnemyUnit",
        float view = 15f, bool visible = true, bool landUnits = true, bool missileTemplate = true, float damage = 10f)
    {
        var go = World.CreateObject("Tower");
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { center = new Vector3(0, 2, 0), size = new Vector3(2, 4, 2) });
        go.Add(new HealthComponent { maxHealth = 100f });
        // The order of creation matters: ModelParent is the tower's first child, and Model and
        // Head are its children 0 and 1. A test reaches the head as GetChild(0).GetChild(1), so a
        // child inserted earlier would break it.
        var modelParent = World.CreateObject("ModelParent", go.Transform);
        World.CreateObject("Model", modelParent.Transform);
        var head = World.CreateObject("Head", modelParent.Transform);
        head.Transform.LocalPosition = new Vector3(0, 4, 0);
        World.CreateObject("Turret", head.Transform);
        // Neither plays on awake nor loops, so an emitter found playing was started by a shot. It
        // is created before the tower's other emitters, and the missile test looks one up with
        // GetComponentInChildren.
        var muzzle = World.CreateObject("Muzzle", head.Transform).Add(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.1f });
        World.CreateObject("DeathEffect", go.Transform).Add(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.1f });
        var landFlash = World.CreateObject("LandFlash", head.Transform).Add(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.1f });
        var fov = World.CreateObject("FieldOfView", go.Transform);
        // The view is a trigger on a child of its own, apart from the body's box. With the default
        // radius of 15, a unit at (5, 0, 0) from the tower is in view and one at (60, 0, 0) is
        // not.
        fov.AddComponent(new SphereCollider { isTrigger = true, radius = view });
        fov.AddComponent(new TowerFOVCollider());
        // Both fire rates are half a second, and the tests' waits are built on that: 0.55 or 0.6
        // seconds covers one shot. Without the template flag the controller gets null and has no
        // missile to launch.
        go.AddComponent(new TowerAttackController
        {
            damage = damage,
            bCanAttackLandUnits = landUnits,
            fireRateForLandUnits = 0.5f,
            fireRateForAirUnits = 0.5f,
            cannonBallAOERadius = 3f,
            missileTemplate = missileTemplate ? W.MissileTemplate(true, "tower missile") : null,
        });
        // Added once the health, controller, head and emitters exist, since it is handed
        // references to several of them. The head serves both as the part that turns and as the
        // spawn point.
        var tower = go.Add(new Tower
        {
            weaponType = weapon,
            bIsVisibleAtStart = visible,
            towerTopMan = head.Transform,
            canonBallMuzzleParticle = muzzle,
            canonBallSpawnLoc = head.Transform,
            towerMuzzleParticlesList = new[] { landFlash },
        });
        // Gives the new components two frames to start before a test puts anything in view.
        Step(2);
        return tower;
    }

    /// <summary>An anti-aircraft turret with <paramref name="spawns"/> launch points and an aggro dome.</summary>
    public Turret_AntiAircraft AntiAircraft(Vector3 position, int spawns = 2, float rate = 1f, float aggro = 20f)
    {
        var go = World.CreateObject("AntiAircraft");
        go.Tag = "EnemyUnit";
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { center = new Vector3(0, 1, 0), size = new Vector3(2, 2, 2) });
        go.Add(new HealthComponent { maxHealth = 50f });
        var model = World.CreateObject("Model", go.Transform);
        var launcher = World.CreateObject("Launcher", model.Transform);
        launcher.Transform.LocalPosition = new Vector3(0, 2, 0);
        var points = new Transform[spawns];
        for (var i = 0; i < spawns; i++)
        {
            points[i] = World.CreateObject("Spawn" + i, launcher.Transform).Transform;
            // Spreads the points one unit apart and centred on the launcher: three spawns sit at x
            // = -1, 0 and 1, two at -0.5 and 0.5, and a single one at 0. All lie 1.5 units in
            // front.
            points[i].LocalPosition = new Vector3(i - (spawns - 1) * 0.5f, 0, 1.5f);
        }
        var flash = World.CreateObject("Flash", launcher.Transform).Add(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.1f });
        var volume = World.CreateObject("Aggro", go.Transform);
        volume.AddComponent(new SphereCollider { isTrigger = true, radius = aggro });
        volume.AddComponent(new AntiAircraftAggroCollider());
        // The rate is the time in seconds between salvos, not salvos per second, so a test that
        // wants only one salvo passes a large value such as 30.
        var turret = go.Add(new Turret_AntiAircraft { partToRotate = launcher.Transform, missileSpawnLocs = points, fireRateInSec = rate, muzzleParticles = new[] { flash } });
        Step(2);
        return turret;
    }

    /// <summary>A machine-gun turret with an aggro volume of <paramref name="aggro"/>.</summary>
    public Turret_MachineGun MachineGun(Vector3 position, float rate = 0.5f, float aggro = 8f, float hit = 10f)
    {
        var go = World.CreateObject("MachineGun");
        go.Tag = "EnemyUnit";
        go.Transform.Position = position;
        go.AddComponent(new BoxCollider { center = new Vector3(0, 1, 0), size = new Vector3(2, 2, 2) });
        go.Add(new HealthComponent { maxHealth = 50f });
        var model = World.CreateObject("Model", go.Transform);
        var gun = World.CreateObject("Gun", model.Transform);
        gun.Transform.LocalPosition = new Vector3(0, 1, 0);
        var flash = World.CreateObject("Flash", gun.Transform).Add(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.1f });
        var volume = World.CreateObject("Aggro", go.Transform);
        volume.AddComponent(new SphereCollider { isTrigger = true, radius = aggro });
        volume.AddComponent(new MachineGunTurretAggroCollider());
        // This turret gets no launch points and no template: a shot takes the hit damage straight
        // from the target's health, so it also works in a level with an empty pool.
        var turret = go.Add(new Turret_MachineGun { partToRotate = gun.Transform, fireRateInSec = rate, hitDamage = hit, muzzleParticles = new[] { flash } });
        Step(2);
        return turret;
    }

    /// <summary>
    /// Counts missiles that are alive and carry the tag, so those waiting in a pool are left out.
    /// The default tag is the one carried by missiles from the enemy defences built here.
    /// </summary>
    public int Flying(string tag = "EnemyMissile")
    {
        var n = 0;
        foreach (var m in World.FindObjectsOfType<HomingMissile>())
            if (m.Alive && m.Tag == tag) n++;
        return n;
    }
}
