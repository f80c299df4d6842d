using System.Numerics;
using Engine;
using Engine.Content;
using Game.Tests.weapons;

namespace Game.Tests.drones;

/// <summary>
/// The weapons' small level plus a player aircraft flying at 9.5 units, facing +z, with one gun, a
/// health that shares damage, and a drone base of three pads built in code. The drones are made from a
/// code template with one gun each; <see cref="Spawn"/> waits out the base's start delay.
/// </summary>
public sealed class DronesWorld : IDisposable
{
    public const float Height = 9.5f;
    public readonly WeaponsWorld W;
    public readonly GameObject Aircraft;
    public readonly AircraftHealthComponent Health;
    public readonly AircraftWeaponFireController Fire;
    public readonly AircraftProgress Progress = new() { Name = "EmbarkedAircraft" };
    public readonly HealthAbilitiesListSO Link = new() { Name = "HealthAbilities" };
    public readonly UAVAbility_BulletSO GunAbility = new() { Name = "UAVAbility_BulletSO" };
    public readonly UAVAbility_MissileSO MissileAbility = new() { Name = "UAVAbility_MissileSO" };
    public readonly UAVAbility_HealSO HealAbility = new() { Name = "UAVAbility_HealSO" };
    public readonly GameObject BaseObject;
    public readonly UAVBaseManager Base;
    public readonly AircraftUAVHandler Formation;
    public static readonly Vector3[] Pads = { new(5f, 0f, -1.5f), new(-5f, 0f, -1.5f), new(0f, 0f, -5f) };

    public readonly AircraftUpgradeHelper Helper;
    readonly bool seek;

    public DronesWorld(params EUAVType[] drones) : this(drones, Height) { }

    /// <param name="seek">drones take targets of their own when the fire controller holds none</param>
    public DronesWorld(EUAVType[] drones, float height, bool seek = false)
    {
        this.seek = seek;
        baseline = EventManager.SubscriberCount();
        W = new WeaponsWorld(poolSize: 60);
        Progress.uavTypes.AddRange(drones);
        Aircraft = W.World.CreateObject("PlayerAircraft");
        Aircraft.Tag = ConstantContainer.PlayerAircraftTag;
        Aircraft.Transform.Position = new Vector3(0, height, 0);
        // Like the authored aircraft: the capsule sits on an untagged child.
        World.CreateObject("Collider", Aircraft.Transform).AddComponent(new Engine.Physics.CapsuleCollider { radius = 1.2f, height = 5f, direction = Engine.Physics.CapsuleDirection.Z });
        Health = Aircraft.Add(new AircraftHealthComponent { maxHealth = 100f, bCanShareDamageWUAVs = true, healthAbilitiesListSO = Link });
        W.Gm.SetAircraft(Aircraft.Add(new Aircraft()));
        var weapons = W.World.CreateObject("Weapons", Aircraft.Transform);
        var gun = W.World.CreateObject("Gun", weapons.Transform);
        gun.Add(new AircraftWeapon { settings = new WeaponSettings { fireRate = 0.5f } });
        Fire = Aircraft.Add(new AircraftWeaponFireController { weaponsParent = weapons, initDelay = 0f });
        // No catalogue: assembly changes nothing, but the level's copy of the record is here as in the game.
        Assembly = Aircraft.Add(new AircraftDataManager { aircraftProgressSO = Progress });

        BaseObject = W.World.CreateObject("DroneBase", Aircraft.Transform);
        foreach (var p in Pads) W.World.CreateObject("Pad", BaseObject.Transform).Transform.LocalPosition = p;
        Base = BaseObject.Add(new UAVBaseManager { uavTemplate = DroneTemplate(), healthAbilitiesListSO = Link });
        Formation = BaseObject.Add(new AircraftUAVHandler
        {
            positionOffset = 5f,
            posValues = new[]
            {
                new UAVPosValues { positionAreaAngle = 0f, angleBetweenPositions = 90f, angleOffset = 90f },
                new UAVPosValues { positionAreaAngle = 180f, angleBetweenPositions = 180f, angleOffset = 0f },
                new UAVPosValues { positionAreaAngle = 180f, angleBetweenPositions = 90f, angleOffset = 0f },
            },
        });
        BaseObject.Add(new UAVDataManager());
        Helper = Aircraft.Add(new AircraftUpgradeHelper());
    }

    public readonly AircraftDataManager Assembly;

    /// <summary>The level's copy of the record, which cards change.</summary>
    public AircraftProgress Record => Assembly.Progress!;

    public World World => W.World;

    readonly int baseline;

    /// <summary>Shuts the world down and checks that no hub handler was left behind.</summary>
    public void Dispose()
    {
        W.Dispose();
        Assert.Equal(baseline, EventManager.SubscriberCount());
    }

    Prefab DroneTemplate() => Prefab.FromCode("drone", (w, parent, scene) =>
    {
        var go = w.NewInertObject("Drone", parent, scene);
        w.NewInertObject("Model", go.Transform, scene);
        var gun = w.NewInertObject("Gun", go.Transform, scene);
        gun.Transform.LocalPosition = new Vector3(0, -0.3f, 0.5f);
        var muzzle = w.NewInertObject("Muzzle", gun.Transform, scene);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        gun.AddComponent(new AircraftWeapon { settings = new WeaponSettings { fireRate = 0.5f }, muzzleLocation = muzzle });
        go.AddComponent(new HealthComponent { maxHealth = 40f });
        go.AddComponent(new UAVController { abilities = new UAVAbilitySO[] { GunAbility, MissileAbility, HealAbility }, bSeekOwnTargets = seek });
        return go;
    });

    /// <summary>Steps past the base's start delay, so the record's drones are out on their pads.</summary>
    public IReadOnlyList<UAVController> Spawn()
    {
        W.StepSeconds(0.2f);
        return Base.Drones;
    }

    /// <summary>Player bullets in flight now.</summary>
    public List<Bullet> BulletsInFlight()
    {
        var list = new List<Bullet>();
        foreach (var b in World.FindObjectsOfType<Bullet>())
            if (b.GameObject.ActiveInHierarchy) list.Add(b);
        return list;
    }

    public int HomingMissilesInFlight()
    {
        var n = 0;
        foreach (var m in World.FindObjectsOfType<HomingMissile>())
            if (m.Alive) n++;
        return n;
    }
}
