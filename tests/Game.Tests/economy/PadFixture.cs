/*
 * Builds the small player base that the pad tests run in and offers the actions they share. The
 * constructor makes the pilot, aircraft, level manager and optional hammer pool, steps until they
 * have started and then lands. Tests add pads with Pad, set hammers and the pilot's place, raise
 * flight events and advance time in fixed steps. Landing and take-off go through the static
 * EventManager, so Dispose checks that the world leaves no handler on it.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Game.Tests.weapons;

namespace Game.Tests.economy;

/// <summary>
/// A player base built in code: the pilot (writing its position), the level manager, a hammer pool for
/// the coins, the player aircraft with its health and fire-rate upgraders and one gun, and pads made on
/// request. Steps are 1/60 s.
/// </summary>
public sealed class PadWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly World World = new(seed: 3) { ThrowOnCallbackException = true };
    public readonly ScriptedInput Finger = new();
    /// <summary>
    /// One shared object: the pilot's controller holds it, and so does each pad made by Pad, which
    /// is how a pad learns where the pilot is.
    /// </summary>
    public readonly PositionValueSO PilotPosition = new() { Name = "PilotPosition" };
    public readonly PlayerController Pilot;
    public readonly GameManager Gm;
    public readonly Aircraft Aircraft;
    public readonly AircraftHealthUpgrader Health;
    public readonly AircraftFireRateWeaponUpgrader FireRate;
    public readonly AircraftWeapon Gun;
    public PoolManager? Pool;
    /// <summary>
    /// Read by a field initializer, so it is taken before the constructor body adds any component
    /// that could subscribe.
    /// </summary>
    readonly int baseline = EventManager.SubscriberCount();

    /// <summary>
    /// A coinPool of 0 builds no pool and leaves Pool null; health is the aircraft's own health
    /// before upgrades, and maxLevel caps both upgraders.
    /// </summary>
    public PadWorld(int coinPool = 60, float health = 100f, int maxLevel = 10)
    {
        World.Input.Source = Finger;
        var pilot = World.CreateObject("Pilot");
        pilot.Tag = ConstantContainer.PlayerTag;
        pilot.Transform.Position = new Vector3(0, 0, -20);
        Pilot = pilot.Add(new PlayerController { playerPositionDataSO = PilotPosition });
        var aircraft = World.CreateObject("PlayerAircraft");
        aircraft.Tag = ConstantContainer.PlayerAircraftTag;
        aircraft.Transform.Position = new Vector3(-7, 1.3f, 4);
        World.CreateObject("Model", aircraft.Transform);
        aircraft.Add(new HealthComponent { maxHealth = health });
        Aircraft = aircraft.Add(new Aircraft());
        var weapons = World.CreateObject("Weapons", aircraft.Transform);
        // The gun hangs under the same Weapons object that the fire-rate upgrader is given below,
        // and its 0.5 equals that upgrader's baseValue, so level 0 leaves the rate as it is.
        Gun = World.CreateObject("Gun", weapons.Transform).Add(new AircraftWeapon { settings = new WeaponSettings { fireRate = 0.5f } });
        // No baseValue is given here: the curve starts from the aircraft's assembled health.
        Health = aircraft.Add(new AircraftHealthUpgrader { maxLevel = maxLevel, baseMultiplier = 1.2f, baseOffset = 0f });
        FireRate = aircraft.Add(new AircraftFireRateWeaponUpgrader { maxLevel = maxLevel, baseValue = 0.5f, baseMultiplier = 0.9f, aircraftWeaponsParent = weapons });
        World.CreateObject("Input").AddComponent<InputManager>();
        Gm = World.CreateObject("LevelManager").Add(new GameManager());
        if (coinPool > 0)
        {
            // One settings object serves all the pooled hammers, so a change to it would reach
            // each of them.
            var hammer = new ResourceSettings { Name = "HammerData", resourceValue = 1f, movementCurve = Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1) };
            Pool = World.CreateObject("Pools").Add(new PoolManager
            {
                hammerResourceTemplate = Prefab.FromCode("Hammer", (w, parent, scene) =>
                {
                    var go = w.NewInertObject("Hammer", parent, scene);
                    go.AddComponent(new Resource { resourceType = EResourceType.Hammer, settings = hammer });
                    return go;
                }),
                hammerResourcePoolSize = coinPool,
                resourcePoolSize = 0,
                coinParticlePoolSize = 0,
                unitDeathParticlePoolSize = 0,
                mechUnitsDeathParticlePoolSize = 0,
                aircraftBulletPoolSize = 0,
                enemyAircraftBulletPoolSize = 0,
                aircraftMissilePoolSize = 0,
                antiAircraftMissilePoolSize = 0,
            });
        }
        Step(14); // pools fill one kind per frame; upgraders and pads start
        Land(); // the level starts landed: the pilot walks
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>
    /// Rounds up so that at least the asked time passes: 0.31 s is 18.6 steps and runs 19.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    /// <summary>
    /// The condition is tested before each step, so nothing runs if it already holds, and once more
    /// at the end so that the last step counts. It must therefore be cheap to repeat and free of
    /// side effects.
    /// </summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        for (var t = 0f; t < seconds && !done(); t += Dt) World.Step(Dt);
        return done();
    }

    /// <summary>
    /// Only raises the event; work that a component does per frame needs a Step afterwards.
    /// </summary>
    public void Land() => EventManager.AircraftLandedEvent();

    /// <summary>
    /// Raises the three stages of a take-off in their order within one call, with no frame between
    /// them.
    /// </summary>
    public void TakeOff()
    {
        EventManager.PrepareForTakeOffEvent();
        EventManager.AircraftTakeOffStartEvent();
        EventManager.AircraftTakeOffEndEvent();
    }

    /// <summary>Past the first flight: the pads show from this landing on.</summary>
    public void FirstFlightAndLanding()
    {
        TakeOff();
        Step();
        Land();
        Step();
    }

    public void Hammers(int count)
    {
        // Empties the count first, so the result is exactly count whatever the player held before.
        Gm.DecreaseHammerCount(Gm.PlayerHammerCnt);
        Gm.IncreaseHammer(count);
    }

    /// <summary>
    /// The order matters: children and WithdrawResources come first, configure fills the fields,
    /// and only then is the pad attached. The closing step lets it start before the test reads it.
    /// </summary>
    public T Pad<T>(Vector3 at, Action<T>? configure = null) where T : UpgradePadBase, new()
    {
        var go = World.CreateObject(typeof(T).Name);
        go.Transform.Position = at;
        World.CreateObject("Model", go.Transform);
        World.CreateObject("UI", go.Transform);
        go.AddComponent(new WithdrawResources());
        var pad = new T { playerPositionDataSO = PilotPosition, frameCount = 1 };
        configure?.Invoke(pad);
        go.AddComponent(pad);
        Step();
        return pad;
    }

    /// <summary>Puts the pilot (and its recorded position) at a point.</summary>
    public void PilotAt(Vector3 at)
    {
        Pilot.Transform.Position = at;
        // Written here too, so a pad reads the new point at once instead of waiting for the
        // pilot's controller to record it.
        PilotPosition.position = at;
    }

    public void Dispose()
    {
        // Shutdown has to come before the count, because the components' handlers are still
        // attached until then.
        World.Shutdown();
        Assert.Equal(baseline, EventManager.SubscriberCount());
    }
}
