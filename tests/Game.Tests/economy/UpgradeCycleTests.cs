/*
 * Plays levels through a GameRun with the bot at the controls and checks what bought upgrades do
 * to the live aircraft and its guns. Each test starts a session, runs half a second before it
 * reads GameManager.instance and the upgraders, then steps until the levels are bought or a time
 * limit fails it. The expected values come from the upgraders themselves, so the tests do not
 * depend on tuned numbers.
 */
using Game.Tests.aircraft;

namespace Game.Tests.economy;

/// <summary>The first level played by the bot: fly, collect hammers, land, pay both pads, take off stronger.</summary>
public sealed class UpgradeCycleTests : IDisposable
{
    readonly GameRun run = new();
    readonly EventLog events;

    public UpgradeCycleTests() => events = new EventLog(run, () => 0f);

    public void Dispose()
    {
        // The log was built on run, so it is released while run still exists.
        events.Dispose();
        run.Dispose();
    }

    [Fact]
    public void Hammers_from_a_flight_buy_health_and_fire_rate_and_the_next_flight_is_stronger()
    {
        var audio = new Game.Tests.audio.RecordingAudio();
        // Subscribed before StartWithBot, because the session is created in there and a later
        // handler would miss it.
        run.SessionCreated += s => GameAudio.Attach(s.World, audio);
        var session = run.StartWithBot(new GameOptions { Scene = 3 });
        run.Run(0.5f);
        var aircraft = GameManager.instance!.PlayerAircraft!;
        var health = aircraft.GetComponent<AircraftHealthUpgrader>()!;
        var fireRate = aircraft.GetComponent<AircraftFireRateWeaponUpgrader>()!;
        var maxBefore = aircraft.HealthComp!.MaxHealth;
        var intervalBefore = fireRate.AircraftWeapons[0].CurrentFireRate;

        Assert.True(run.RunUntil(() => health.CurrentLevel >= 1 && fireRate.CurrentLevel >= 1, 240f),
            $"hammers {GameManager.instance!.PlayerHammerCnt}, levels {health.CurrentLevel}/{fireRate.CurrentLevel}, {events}");
        // Counted only once both levels are bought, so the wait below needs a fresh take-off: with
        // 2 so far, it ends at 3.
        var takeOffs = events.Count("AircraftTakeOff");
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") > takeOffs, 60f), events.ToString());

        Assert.True(aircraft.HealthComp.MaxHealth > maxBefore);
        Assert.Equal(health.ValueAt(health.CurveSteps), aircraft.HealthComp.MaxHealth, 3);
        // The value is an interval between shots, so a smaller one means a stronger gun.
        Assert.All(fireRate.AircraftWeapons, gun => Assert.True(gun.CurrentFireRate < intervalBefore));
        Assert.Equal(fireRate.ValueAt(fireRate.CurveSteps), fireRate.AircraftWeapons[0].CurrentFireRate, 4);
        // Each hammer ticks and each level bought chimes.
        Assert.Contains(SoundId.HammerPaid, audio.Played);
        Assert.Contains(SoundId.LevelUp, audio.Played);
    }
}

/// <summary>Later in a level (cards, new guns, re-assembly), every gun still fires at the bought interval.</summary>
public sealed class FireRateKeptTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_gun_fires_at_the_upgraders_interval_late_in_a_level()
    {
        run.StartWithBot(new GameOptions { Scene = 4 });
        run.Run(0.5f);
        var fireRate = GameManager.instance!.PlayerAircraft!.GetComponent<AircraftFireRateWeaponUpgrader>()!;
        Assert.True(run.RunUntil(() => fireRate.CurrentLevel >= 2, 140f), $"fire-rate level {fireRate.CurrentLevel}");
        run.Run(40f);
        var guns = GameManager.instance!.PlayerAircraft!.GameObject.GetComponentsInChildren<AircraftWeapon>(includeInactive: true);
        // Assert.All passes on an empty list, so this guards the check below. The search includes
        // inactive guns, which must hold the bought interval too.
        Assert.NotEmpty(guns);
        Assert.All(guns, gun => Assert.Equal(fireRate.UpgradeAmount, gun.CurrentFireRate, 4));
    }
}
