/*
 * Exercises the object pools through a real world stepped at 0.02 s, with small code-built
 * templates in place of authored content. Configured makes a manager with a template for each
 * kind, a test may alter it, and Filled adds it to the world and steps until the pools are ready;
 * templates and sizes must therefore be set before Filled. PoolProbe instead creates the manager
 * in the middle of a frame, to observe the filling order. The later tests follow particles that
 * ParticlePoolHelper returns after a delay. Log output is captured in a list shared by the test
 * and the replaced sink, and is restored on disposal.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;

namespace Game.Tests.core;

/// <summary>A pooled bullet: records whether it was set up while still active, as the pool promises.</summary>
public sealed class FakeBullet : Component, IPoolInitializable
{
    public int initialized;
    public bool activeWhenInitialized;

    public void InitializeForPool()
    {
        initialized++;
        activeWhenInitialized = GameObject.ActiveSelf;
    }
}

/// <summary>
/// Stands in for a cargo with a value. It starts at 25 so that a reading of 0 proves the pool
/// called ClearResourceValue.
/// </summary>
public sealed class FakeCargo : Component, IPooledCargo
{
    public float resourceValue = 25f;
    public void ClearResourceValue() => resourceValue = 0f;
}

/// <summary>Creates the pool manager inside its first Update, then polls what each frame's Update can take.</summary>
public sealed class PoolProbe : Component
{
    /// <summary>
    /// Must be set before the first step, because the first Update calls it.
    /// </summary>
    public Func<PoolManager> create = null!;
    public readonly Dictionary<EPoolItemType, int> firstFrameAvailable = new();
    public PoolManager? pool;
    int frame = -1;

    protected override void Update()
    {
        // The counter starts at -1, so the first Update, which also creates the pool, is frame 0.
        frame++;
        pool ??= create();
        // None is polled as well. It has no entry in the expected table, so the comparison would
        // fail if it ever became available.
        foreach (var kind in Enum.GetValues<EPoolItemType>())
        {
            // Shared kinds stay in place when taken and have no idle count, so they are probed by
            // taking them. Counted kinds are probed by IdleCount, because taking one every frame
            // would drain the pool being watched.
            var shared = kind is EPoolItemType.Cargo or EPoolItemType.BuildingParticle;
            var available = shared ? pool.GetItemFromPool(kind) != null : pool.IdleCount(kind) > 0;
            // Only the first sighting is stored; later frames must not overwrite it.
            if (available && !firstFrameAvailable.ContainsKey(kind)) firstFrameAvailable[kind] = frame;
        }
    }
}

public class PoolManagerTests : IDisposable
{
    readonly World world = new() { ThrowOnCallbackException = true };
    readonly List<(LogLevel Level, string Message)> log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the debug flag hold the
    /// settings from before the test replaced them.
    /// </summary>
    readonly Action<LogLevel, string> sink = Log.Sink;
    readonly bool debug = Log.DebugEnabled;

    public PoolManagerTests()
    {
        Log.Sink = (level, message) => log.Add((level, message));
        Log.DebugEnabled = true; // the empty-pool notes go to the debug log, which the scene flow may have turned off
    }

    /// <summary>
    /// The log settings go back first, so a failing shutdown or assertion can't leave later tests
    /// writing into this test's list. The final check requires that shutting the world down also
    /// empties the singleton slot.
    /// </summary>
    public void Dispose()
    {
        Log.Sink = sink;
        Log.DebugEnabled = debug;
        world.Shutdown();
        Assert.Null(PoolManager.Instance);
    }

    /// <summary>
    /// Wraps a factory as a prefab. The build callback runs on the inert object before it is handed
    /// over, so its components are already in place when the pool receives it.
    /// </summary>
    static Prefab Template(string name, Action<GameObject>? build = null) => Prefab.FromCode(name, (w, parent, scene) =>
    {
        var go = w.NewInertObject(name, parent, scene);
        build?.Invoke(go);
        return go;
    });

    /// <summary>
    /// One size applies to the ten counted kinds. Cargo and the building upgrade particle take no
    /// size, since a single object of each is shared.
    /// </summary>
    static PoolManager Configured(int size = 3) => new()
    {
        resourceTemplate = Template("resource"),
        hammerResourceTemplate = Template("hammer"),
        coinParticleTemplate = Template("coin"),
        aircraftBulletTemplate = Template("bullet", go => go.AddComponent<FakeBullet>()),
        enemyAircraftBulletTemplate = Template("enemyBullet", go => go.AddComponent<FakeBullet>()),
        unitDeathParticleTemplate = Template("unitDeath"),
        mechUnitDeathParticleTemplate = Template("mechDeath"),
        aircraftMissileTemplate = Template("missile"),
        homingMissileTemplate = Template("homing"),
        antiAircraftMissileTemplate = Template("antiAir"),
        cargoTemplate = Template("cargo", go => go.AddComponent<FakeCargo>()),
        buildingUpgradeParticleTemplate = Template("upgrade"),
        resourcePoolSize = size,
        hammerResourcePoolSize = size,
        aircraftBulletPoolSize = size,
        enemyAircraftBulletPoolSize = size,
        coinParticlePoolSize = size,
        unitDeathParticlePoolSize = size,
        mechUnitsDeathParticlePoolSize = size,
        aircraftMissilePoolSize = size,
        homingMissilePoolSize = size,
        antiAircraftMissilePoolSize = size,
    };

    /// <summary>
    /// Adds the manager and waits for the staggered filling. The first kind is ready at once and
    /// the nine later ones need a frame each, so ten steps leave one to spare; IsFilled confirms it
    /// before any test takes an object.
    /// </summary>
    PoolManager Filled(PoolManager pool)
    {
        world.CreateObject("pools").AddComponent(pool);
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        Assert.True(pool.IsFilled);
        return pool;
    }

    [Theory]
    [InlineData("resourcePoolSize", 5001)]
    [InlineData("hammerResourcePoolSize", -1)]
    [InlineData("coinParticlePoolSize", 5001)]
    [InlineData("aircraftBulletPoolSize", 5001)]
    [InlineData("enemyAircraftBulletPoolSize", -1)]
    [InlineData("unitDeathParticlePoolSize", 5001)]
    [InlineData("mechUnitsDeathParticlePoolSize", 5001)]
    [InlineData("aircraftMissilePoolSize", 5001)]
    [InlineData("homingMissilePoolSize", -1)]
    [InlineData("antiAircraftMissilePoolSize", 5001)]
    public void Every_pool_size_is_bounded_and_named_when_out_of_range(string field, int size)
    {
        // The sizes tried lie just outside the permitted range: -1 below zero and 5001 above the
        // maximum. The error must give both the path of the field and the rejected number, so a
        // content author can find the entry.
        using var content = new ScratchContent();
        var error = content.LoadError($$"""{ "type": "PoolManager", "{{field}}": {{size}} }""");
        Assert.Contains($"components[0].{field}", error);
        Assert.Contains($"{size} is outside 0 to {PoolManager.MaxPoolSize}", error);
    }

    [Fact]
    public void Pools_fill_one_kind_per_frame_at_the_ends_of_the_first_frames()
    {
        var probe = world.CreateObject("probe").AddComponent<PoolProbe>();
        // Creation is deferred into the probe's Update so that the manager wakes during a running
        // frame, which is the case whose timing the table below describes.
        probe.create = () =>
        {
            var pool = Configured();
            world.CreateObject("pools").AddComponent(pool);
            return pool;
        };
        // Twelve steps run past frame 9, the last one expected, so a kind that became ready late
        // would be recorded with its real frame and show up as a difference.
        for (var i = 0; i < 12; i++) world.Step(0.02f);

        // Frame 0 is the creation frame: resources exist at once, each later kind at the end of one more frame.
        var expected = new Dictionary<EPoolItemType, int>
        {
            [EPoolItemType.Resource] = 0,
            [EPoolItemType.Hammer] = 1,
            [EPoolItemType.CoinParticle] = 2,
            [EPoolItemType.ABullet] = 3,
            [EPoolItemType.EnemyAircraftBullet] = 4,
            [EPoolItemType.UnitDeathParticle] = 5,
            [EPoolItemType.MechUnitDeathParticle] = 6,
            [EPoolItemType.Missile] = 7,
            [EPoolItemType.HomingMissile] = 8,
            [EPoolItemType.AntiAircraft_HM] = 9,
            [EPoolItemType.Cargo] = 9,
            [EPoolItemType.BuildingParticle] = 9,
        };
        // Both sides are sorted by kind because the order in which a dictionary lists its entries
        // is not something to rely on.
        Assert.Equal(expected.OrderBy(p => p.Key), probe.firstFrameAvailable.OrderBy(p => p.Key));

        // Bullets were set up before they were parked; every copy is parked inactive under its holder.
        var bullet = probe.pool!.GetItemFromPool(EPoolItemType.ABullet)!;
        var fake = bullet.GetComponent<FakeBullet>()!;
        Assert.Equal(1, fake.initialized);
        Assert.True(fake.activeWhenInitialized);
        Assert.False(bullet.ActiveSelf);
        Assert.Equal("Aircraft Bullets Holder", bullet.Transform.Parent!.GameObject.Name);
        Assert.Equal(PoolManager.ParkingPosition, bullet.Transform.Position);
        // The cargo template starts at 25, so zero here shows that the pool cleared it while
        // preparing the shared object.
        Assert.Equal(0f, probe.pool.GetItemFromPool(EPoolItemType.Cargo)!.GetComponent<FakeCargo>()!.resourceValue);
    }

    [Fact]
    public void An_empty_pool_gives_nothing_and_says_so_for_resources()
    {
        var pool = Filled(Configured(size: 100));
        var taken = new HashSet<GameObject>();
        // Add returns false for an object already in the set, so the loop also proves that no
        // object is handed out twice while none has been returned.
        for (var i = 0; i < 100; i++) Assert.True(taken.Add(pool.GetItemFromPool(EPoolItemType.Resource)!));
        Assert.Null(pool.GetItemFromPool(EPoolItemType.Resource));
        Assert.Contains(log, l => l.Message == "Resource pool is empty");

        for (var i = 0; i < 100; i++) pool.GetItemFromPool(EPoolItemType.Hammer);
        Assert.Null(pool.GetItemFromPool(EPoolItemType.Hammer));
        Assert.Contains(log, l => l.Message == "Hammer Resource pool is empty");
    }

    [Fact]
    public void Returned_objects_come_back_first_in_first_out_and_a_second_return_does_not_duplicate()
    {
        var pool = Filled(Configured(size: 3));
        var a = pool.GetItemFromPool(EPoolItemType.Missile)!;
        var b = pool.GetItemFromPool(EPoolItemType.Missile)!;
        var c = pool.GetItemFromPool(EPoolItemType.Missile)!;
        Assert.Null(pool.GetItemFromPool(EPoolItemType.Missile));

        // Each object is activated, detached and moved away first. Without that, the parent and
        // position checks below would pass even if returning did nothing.
        foreach (var go in new[] { a, b, c })
        {
            go.SetActive(true);
            go.Transform.SetParent(null);
            go.Transform.Position = new Vector3(5, 5, 5);
        }
        pool.ReinsertToPool(EPoolItemType.Missile, c);
        pool.ReinsertToPool(EPoolItemType.Missile, a);
        pool.ReinsertToPool(EPoolItemType.Missile, c); // a hit and a time-out both return it
        pool.ReinsertToPool(EPoolItemType.Missile, b);

        // Four returns of three objects must leave three idle, so the repeated return of c added
        // nothing.
        Assert.Equal(3, pool.IdleCount(EPoolItemType.Missile));
        Assert.Equal("Aircraft Missiles Holder", c.Transform.Parent!.GameObject.Name);
        Assert.Equal(PoolManager.ParkingPosition, c.Transform.Position);
        Assert.True(c.ActiveSelf); // the returner deactivates, not the pool
        // The order is c, a, b, that of each object's first return: the second return of c neither
        // queues it twice nor moves it to the back.
        Assert.Same(c, pool.GetItemFromPool(EPoolItemType.Missile));
        Assert.Same(a, pool.GetItemFromPool(EPoolItemType.Missile));
        Assert.Same(b, pool.GetItemFromPool(EPoolItemType.Missile));
        Assert.Null(pool.GetItemFromPool(EPoolItemType.Missile));
    }

    [Fact]
    public void Single_kinds_are_shared_a_size_zero_pool_and_unknown_kinds_give_nothing()
    {
        var config = Configured();
        config.homingMissilePoolSize = 0; // as by default
        var pool = Filled(config);
        var cargo = pool.GetItemFromPool(EPoolItemType.Cargo);
        Assert.NotNull(cargo);
        Assert.Same(cargo, pool.GetItemFromPool(EPoolItemType.Cargo));
        Assert.Same(pool.GetItemFromPool(EPoolItemType.BuildingParticle), pool.GetItemFromPool(EPoolItemType.BuildingParticle));
        // Asking repeatedly shows that an empty pool stays empty and does not create an object on
        // demand.
        for (var i = 0; i < 3; i++) Assert.Null(pool.GetItemFromPool(EPoolItemType.HomingMissile));
        Assert.Null(pool.GetItemFromPool(EPoolItemType.None));
        Assert.Null(pool.GetItemFromPool((EPoolItemType)42));

        // Returning the shared cargo only parks it; it is still the one cargo.
        cargo!.Transform.Position = new Vector3(1, 2, 3);
        pool.ReinsertToPool(EPoolItemType.Cargo, cargo);
        Assert.Equal(PoolManager.ParkingPosition, cargo.Transform.Position);
        Assert.Same(cargo, pool.GetItemFromPool(EPoolItemType.Cargo));
        // Shared kinds are kept outside the idle queues, so the count stays zero even after a
        // return.
        Assert.Equal(0, pool.IdleCount(EPoolItemType.Cargo));
    }

    [Fact]
    public void A_missing_template_skips_its_kind_with_a_warning()
    {
        // One counted kind and one shared kind lose their templates, because the two are prepared
        // differently and each must cope with the absence.
        var config = Configured();
        config.aircraftBulletTemplate = null;
        config.cargoTemplate = null;
        var pool = Filled(config);
        Assert.Null(pool.GetItemFromPool(EPoolItemType.ABullet));
        Assert.Null(pool.GetItemFromPool(EPoolItemType.Cargo));
        Assert.NotNull(pool.GetItemFromPool(EPoolItemType.EnemyAircraftBullet)); // later kinds still filled
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("ABullet"));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("Cargo"));
    }

    [Fact]
    public void A_second_pool_manager_removes_itself_and_leaves_the_first_current()
    {
        var first = Filled(Configured());
        var second = Configured();
        world.CreateObject("pools 2").AddComponent(second);
        // A frame passes before the checks, so they also hold after the removed copy's OnDestroy
        // has run, which must not clear the slot held by the first.
        world.Step(0.02f);
        Assert.Same(first, PoolManager.Instance);
        Assert.False(second.Exists());
    }

    [Fact]
    public void A_played_particle_goes_back_to_its_pool_its_longest_lifetime_plus_a_tenth_later()
    {
        var config = Configured(size: 2);
        // The root's longest lifetime is 0.5 s and the child's is 0.8 s, so the helper has to look
        // at the child emitter too and keep the larger upper end. Neither emitter plays on awake,
        // so playback seen later comes from PlayParticle.
        config.coinParticleTemplate = Template("coin", go =>
        {
            go.AddComponent(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = new FloatRange(0.3f, 0.5f) });
            var child = world.NewInertObject("sparks", go.Transform, go.Scene);
            child.AddComponent(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = new FloatRange(0.2f, 0.8f) });
            go.AddComponent(new ParticlePoolHelper { particleType = EParticleType.EPT_Coin });
        });
        var pool = Filled(config);

        var effect = pool.GetItemFromPool(EPoolItemType.CoinParticle)!;
        var helper = effect.GetComponent<ParticlePoolHelper>()!;
        Assert.Equal(0.8f, helper.maxParticleLifeTime);
        effect.Transform.SetParent(null);
        effect.Transform.Position = new Vector3(10, 0, 10);
        effect.SetActive(true);
        helper.PlayParticle();
        Assert.True(effect.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.True(effect.Transform.GetChild(0).GameObject.GetComponent<ParticleEmitter>()!.IsPlaying);

        // The 2 s limit ends the loop if the effect never comes back, turning a hang into a failed
        // range check.
        var played = world.Time.GameTime;
        while (effect.ActiveSelf && world.Time.GameTime - played < 2f) world.Step(0.02f);
        // The return is due at 0.8 + 0.1 = 0.9 s. Time moves in 0.02 s steps, so it may be seen up
        // to one step late; the extra 0.001 absorbs float rounding.
        Assert.InRange(world.Time.GameTime - played, 0.9f - 0.001f, 0.9f + 0.021f);
        Assert.Equal(2, pool.IdleCount(EPoolItemType.CoinParticle));
        Assert.Equal(PoolManager.ParkingPosition, effect.Transform.Position);
        Assert.Equal("Coin Particles Holder", effect.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_particle_played_again_before_its_return_goes_back_once()
    {
        var config = Configured(size: 1);
        // A single lifetime of 0.4 s makes the wait 0.5 s. With a pool of one, a double return
        // would show directly in the idle count.
        config.unitDeathParticleTemplate = Template("puff", go =>
        {
            go.AddComponent(new ParticleEmitter { playOnAwake = false, loop = false, startLifetime = 0.4f });
            go.AddComponent(new ParticlePoolHelper { particleType = EParticleType.EPT_Unit });
        });
        var pool = Filled(config);
        var effect = pool.GetItemFromPool(EPoolItemType.UnitDeathParticle)!;
        effect.SetActive(true);
        var helper = effect.GetComponent<ParticlePoolHelper>()!;
        helper.PlayParticle();
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        helper.PlayParticle(); // 0.2 s later: the wait starts over
        // The first play alone would return the effect at 0.5 s; the second, made at 0.2 s, moves
        // that to 0.7 s. These steps end at 0.6 s, between the two, and the ten after them reach
        // 0.8 s.
        for (var i = 0; i < 20; i++) world.Step(0.02f);
        Assert.True(effect.ActiveSelf); // 0.6 s after the first play, 0.4 s after the second
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(1, pool.IdleCount(EPoolItemType.UnitDeathParticle));

        // Taken again by someone else: no stale return parks it under them.
        var again = pool.GetItemFromPool(EPoolItemType.UnitDeathParticle)!;
        again.SetActive(true);
        // One second is twice the 0.5 s wait, long enough for a leftover return from either
        // earlier play to show itself.
        for (var i = 0; i < 50; i++) world.Step(0.02f);
        Assert.True(again.ActiveSelf);
        Assert.Equal(0, pool.IdleCount(EPoolItemType.UnitDeathParticle));
    }

    [Fact]
    public void A_helper_without_an_effect_does_nothing()
    {
        var go = world.CreateObject("bare");
        var helper = go.AddComponent<ParticlePoolHelper>();
        helper.PlayParticle();
        // With a lifetime of zero a return would be due after 0.1 s. These steps cover 0.4 s, so
        // an object that is still active proves no return was scheduled.
        for (var i = 0; i < 20; i++) world.Step(0.02f);
        Assert.True(go.ActiveSelf);
        Assert.Equal(0f, helper.maxParticleLifeTime);
    }
}
