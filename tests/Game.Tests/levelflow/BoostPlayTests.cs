/*
 * Plays scene 3 with an automatic pilot as the input source until the aircraft has taken off, then
 * presses the shield boost and waits through its ad. Each wait has a time limit, so a step that
 * never happens fails the test instead of hanging it. The event log listens to the run and is
 * disposed before it.
 */
using Engine;
using Engine.UI;
using Game.Tests.aircraft;

namespace Game.Tests.levelflow;

/// <summary>The first level's boost buttons played from content, through the game's own rewarded ads.</summary>
public sealed class BoostPlayTests : IDisposable
{
    readonly GameRun run = new();
    readonly EventLog events;

    public BoostPlayTests() => events = new EventLog(run, () => 0f);

    public void Dispose()
    {
        events.Dispose();
        run.Dispose();
    }

    [Fact]
    public void A_watched_ad_runs_the_shield_on_the_flying_aircraft_and_the_game_resumes()
    {
        var session = run.StartReturning(new GameOptions { Scene = 3 });
        session.World.Input.Source = new AutoPilot(session.World);
        Assert.True(run.RunUntil(() => events.Count("AircraftTakeOff") == 1, 60f), events.ToString());
        var panel = session.World.FindObjectOfType<InGameBoostNAdUI>()!;
        var shield = panel.Elements.Single(e => e.RewardedAdType == ERewardedAdType.ERAT_ShieldBoost);
        Assert.True(shield.IsVisible);
        var health = GameManager.instance!.PlayerAircraft!.GetComponent<AircraftHealthComponent>()!;

        Assert.True(shield.boostActivationBTN!.Click());
        Assert.True(run.RunUntil(() => session.World.Time.TimeScale == 0f, 5f)); // the ad holds the game
        Assert.True(run.RunUntil(() => shield.State == EBoostButtonState.Active, 40f), shield.State.ToString());
        Assert.True(health.IsShieldActive);
        // A short run lets the game leave the ad's pause before the time scale is read.
        run.Run(0.1f);
        Assert.Equal(1f, session.World.Time.TimeScale);
        // Health is compared with its value just before the hit, as the flight may already have
        // cost some.
        var before = health.Health;
        health.DamageHealth(25f);
        Assert.Equal(before, health.Health);
    }
}
