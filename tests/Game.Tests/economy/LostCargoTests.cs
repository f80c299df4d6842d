using System.Numerics;
using Engine;
using Engine.Content;
using Game.Tests.aircraft;

namespace Game.Tests.economy;

/// <summary>
/// The first level played by the bot, its aircraft shot down on purpose: what it gathered in the lost
/// flight falls where it was hit, under a beacon, comes back when flown over, and the second crash keeps
/// the aircraft away longer than the first.
/// </summary>
public sealed class LostCargoTests : IDisposable
{
    readonly GameRun run = new();
    readonly EventLog events;

    public LostCargoTests() => events = new EventLog(run, () => run.Now);

    public void Dispose()
    {
        events.Dispose();
        run.Dispose();
    }

    static GameManager Gm => GameManager.instance!;

    /// <summary>The texts the respawn countdown showed during the latest crash, in order.</summary>
    readonly List<string> countdownShown = new();

    List<GameObject> ActivePickups(EPoolItemType kind, Vector3 near, float radius) =>
        run.World.FindObjectsOfType<Resource>()
            .Where(r => r.GameObject.ActiveInHierarchy && r.resourceType == (kind == EPoolItemType.Hammer ? EResourceType.Hammer : EResourceType.Metal)
                        && (r.Transform.Position - near).Flat().Length() <= radius)
            .Select(r => r.GameObject).ToList();

    /// <summary>Shoots the aircraft down as soon as its next take-off ends; returns the game time of the death and where it was hit.</summary>
    (float Death, Vector3 Wreck) ShootDownAfterNextTakeOff(Action? beforeDeath = null)
    {
        var takeOffs = events.Count("AircraftTakeOff");
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") > takeOffs, 90f), events.ToString());
        beforeDeath?.Invoke();
        var landed = events.Count("UpgradeStart");
        var hit = Gm.PlayerAircraft!.Transform.Position;
        Gm.PlayerAircraftHealthComp!.DamageHealth(100_000f);
        var death = run.Now;
        var countdown = run.World.FindObjectOfType<RespawnCountdownUI>()!;
        countdownShown.Clear();
        Assert.True(run.RunUntil(() => events.Count("UpgradeStart") > landed, 12f, () =>
        {
            if (countdown.panel!.ActiveSelf && (countdownShown.Count == 0 || countdownShown[^1] != countdown.label!.Text)) countdownShown.Add(countdown.label!.Text);
        }), events.ToString());
        run.Run(0.05f);
        Assert.False(countdown.panel!.ActiveSelf);
        return (death, hit);
    }

    [Fact]
    public void A_crash_drops_the_flights_takings_where_it_was_hit_under_a_beacon_they_come_back_when_flown_over_and_the_next_crash_keeps_the_aircraft_away_longer()
    {
        run.StartWithBot(new GameOptions { Scene = 3 });
        run.World.FindObjectOfType<InterstitialAdUIController>()!.Enabled = false;
        var loss = LostCargo.Current!;
        var respawn = AircraftRespawn.Current!;
        var marker = loss.dropMarker!;
        Assert.False(marker.ActiveSelf);

        int hammersBefore = 0;
        float metalBefore = 0f;
        var (death, hit) = ShootDownAfterNextTakeOff(() =>
        {
            hammersBefore = Gm.PlayerHammerCnt;
            metalBefore = Gm.GatheredResourceAmount;
            // Gathered in this flight: 3 hammers (1 each) and 40 metal (10 each).
            Gm.IncreaseHammer(3);
            Gm.IncreaseResource(40f);
        });
        var firstAway = events.TimeOf("UpgradeStart", events.Count("UpgradeStart")) - death;
        Assert.InRange(firstAway, 1.95f, 2.1f); // 1 s falling, 1 s after the explosion

        // The takings left the counters and lie around the wreck, the beacon over them; the aircraft on its spot picked none up.
        Assert.Equal(hammersBefore, Gm.PlayerHammerCnt);
        Assert.Equal(metalBefore, Gm.GatheredResourceAmount, 3);
        var ground = new Vector3(hit.X, 0f, hit.Z);
        Assert.Equal(3, ActivePickups(EPoolItemType.Hammer, ground, loss.dropRadius + 0.01f).Count);
        Assert.Equal(4, ActivePickups(EPoolItemType.Resource, ground, loss.dropRadius + 0.01f).Count);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(ground, marker.Transform.Position);
        Assert.Equal(7, loss.DroppedOnGround);

        // Flying over the drop wins it back, and the beacon goes out with the last pickup.
        var aircraft = Gm.PlayerAircraft!.Transform;
        var spot = aircraft.Position;
        aircraft.Position = ground + new Vector3(0f, 9.5f, 0f);
        Assert.True(run.RunUntil(() => Gm.PlayerHammerCnt >= hammersBefore + 3 && Gm.GatheredResourceAmount >= metalBefore + 40f - 0.01f, 4f),
            $"hammers {Gm.PlayerHammerCnt}, metal {Gm.GatheredResourceAmount}");
        aircraft.Position = spot;
        run.Run(0.1f);
        Assert.Equal(0, loss.DroppedOnGround);
        Assert.False(marker.ActiveSelf);

        // A crash with nothing gathered drops nothing, and it keeps the aircraft away 1.5 s longer.
        var hammers = Gm.PlayerHammerCnt;
        var (secondDeath, _) = ShootDownAfterNextTakeOff();
        var secondAway = events.TimeOf("UpgradeStart", events.Count("UpgradeStart")) - secondDeath;
        Assert.InRange(secondAway - firstAway, 1.45f, 1.55f);
        Assert.Equal(["BACK IN 3", "BACK IN 2", "BACK IN 1"], countdownShown); // 2.5 s after the explosion
        Assert.Equal(2, respawn.Deaths);
        Assert.False(marker.ActiveSelf);
        Assert.True(Gm.PlayerHammerCnt >= hammers);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2.5f)]
    [InlineData(5, 7f)]
    [InlineData(6, 8f)] // capped
    [InlineData(40, 8f)]
    public void Each_crash_of_a_level_keeps_the_aircraft_away_longer_up_to_the_cap(int death, float seconds)
    {
        var respawn = new AircraftRespawn { respawnDelay = 1f, respawnDelayPerDeath = 1.5f, maxRespawnDelay = 8f };
        Assert.Equal(seconds, respawn.RespawnDelayFor(death), 4);
    }

    [Theory]
    [InlineData("level/LevelManager.json:$.components[7].carriedShare=1.5", "field 'carriedShare'")]
    [InlineData("level/LevelManager.json:$.components[7].maxRespawnDelay=0.5", "field 'maxRespawnDelay': expected at least respawnDelay")]
    [InlineData("level/LevelManager.json:$.components[7].respawnDelayPerDeath=-1", "field 'respawnDelayPerDeath'")]
    [InlineData("buildings/PlayerHeadquarters.json:$.components[6].checkInterval=0", "field 'checkInterval'")]
    [InlineData("buildings/PlayerHeadquarters.json:$.components[6].minWaitingSquadUnits=0", "field 'minWaitingSquadUnits'")]
    [InlineData("buildings/PlayerHeadquarters.json:$.components[6].launchAtHealthBelow=2", "field 'launchAtHealthBelow'")]
    public void Bad_values_of_a_loss_or_the_base_alarm_stop_the_level_naming_the_file_and_field(string value, string expected)
    {
        var set = ContentOverride.Parse("prefabs/" + value, out var parseError)!;
        Assert.Null(parseError);
        var session = run.Create(new GameOptions { Scene = 3, Sets = { set } });
        Assert.False(session.Start());
        Assert.Contains(value[..value.IndexOf(':')], session.World.Scenes.LastError);
        Assert.Contains(expected, session.World.Scenes.LastError);
    }

    [Fact]
    public void The_crash_panel_shoots_the_bot_down_with_a_flights_takings_six_seconds_after_its_first_take_off()
    {
        run.StartWithBot(new GameOptions { Scene = 3, Dev = true, ShowPanel = "crash" });
        Assert.True(run.RunUntil(() => events.Count("AircraftDeath") > 0, 60f), events.ToString());
        Assert.InRange(run.Now - events.TimeOf("AircraftTakeOff"), 5.9f, 6.2f);
        Assert.True(LostCargo.Current!.DroppedOnGround >= 7);
    }
}
