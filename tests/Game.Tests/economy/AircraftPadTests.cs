/*
 * Checks how upgrade pads turn the player's hammers into levels, from the value curve of an
 * upgrader up to payment by a pilot standing on the pad. Each test works in its own PadWorld: it
 * moves the pilot or raises landing and take-off events, lets frames pass, then reads the hammer
 * count, the level and the pad's state. The curve is also driven directly, without a pad. A second
 * class binds a pad to a plain component to show what a pad needs from its target.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.weapons;

namespace Game.Tests.economy;

/// <summary>The health and fire-rate pads of the player base and the upgraders they raise.</summary>
public class AircraftPadTests : IDisposable
{
    static readonly Vector3 PadAt = new(10, 0, 0);
    readonly PadWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The labels are assigned in the callback because PadWorld.Pad runs it before attaching the
    /// pad, so they are there when the pad starts.
    /// </summary>
    AircraftUpgradeFireRateCollider FireRatePad() => w.Pad<AircraftUpgradeFireRateCollider>(PadAt, p =>
    {
        p.costLabel = w.World.CreateObject("Cost").AddComponent<WorldLabel>();
        p.levelLabel = w.World.CreateObject("Level").AddComponent<WorldLabel>();
    });

    /// <summary>
    /// Each step takes the previous value times m plus o: 100 × 1.2 + 10 = 130, then 130 × 1.2 + 10
    /// = 166. Adding first would give 132 for the first step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.9f, 0f, new[] { 0.5f, 0.45f, 0.405f, 0.3645f })]
    [InlineData(100f, 1.2f, 10f, new[] { 100f, 130f, 166f, 209.2f })]
    [InlineData(3f, 1f, 2f, new[] { 3f, 5f, 7f, 9f })]
    public void The_level_curve_multiplies_then_adds(float v0, float m, float o, float[] expected)
    {
        var u = w.World.CreateObject("stat").Add(new AircraftFireRateWeaponUpgrader { maxLevel = 10, baseValue = v0, baseMultiplier = m, baseOffset = o });
        for (var k = 0; k < expected.Length; k++)
        {
            // UpgradeAmount follows the live level while ValueAt is asked for step k, so the two
            // must agree before each Upgrade.
            Assert.Equal(expected[k], u.UpgradeAmount, 3);
            Assert.Equal(expected[k], u.ValueAt(k), 3);
            u.Upgrade(1);
        }
    }

    /// <summary>
    /// A p is a paid level and a c is a card. With three steps per paid level, "pcp" takes 3 + 1 +
    /// 3 = 7 steps of the curve, 0.5 × 0.9^7 ≈ 0.2391, yet counts as 3 levels.
    /// </summary>
    [Theory]
    [InlineData(1, "pcp", 0.5f * 0.9f * 0.9f * 0.9f)]
    [InlineData(3, "pcp", 0.5f * 0.729f * 0.9f * 0.729f)]
    [InlineData(3, "cc", 0.5f * 0.81f)]
    public void A_paid_level_takes_its_steps_of_the_curve_and_a_card_one(int stepsPerPaid, string order, float expected)
    {
        var u = w.World.CreateObject("stat").Add(new AircraftFireRateWeaponUpgrader { maxLevel = 10, baseValue = 0.5f, baseMultiplier = 0.9f, stepsPerPaidLevel = stepsPerPaid });
        foreach (var c in order)
            if (c == 'p') u.ApplyPaidLevel();
            else u.Upgrade(1);
        Assert.Equal(order.Length, u.CurrentLevel);
        Assert.Equal(expected, u.UpgradeAmount, 4);
        // Re-seeding (a new assembly) keeps the paid steps.
        u.Reseed(0.5f);
        Assert.Equal(expected, u.UpgradeAmount, 4);
    }

    [Fact]
    public void Pads_stay_hidden_on_the_first_landing_and_show_from_the_landing_after_the_first_flight()
    {
        var pad = FireRatePad();
        // The PadWorld constructor has already landed once, so the pad is made during the first
        // landing and has to be off.
        Assert.False(pad.IsVolumeOn);
        w.FirstFlightAndLanding();
        Assert.True(pad.IsVolumeOn);
        Assert.True(pad.childUIGO!.ActiveSelf);
        w.TakeOff();
        // No step runs after the take-off, so the event itself has to hide the UI.
        Assert.False(pad.childUIGO!.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_pad_mid_payment_keeps_the_paid_hammers_and_coming_back_pays_only_the_rest()
    {
        var pad = FireRatePad();
        w.FirstFlightAndLanding();
        w.Hammers(20);
        w.PilotAt(PadAt);
        // The first level costs 5; the run stops in the frame where the third hammer has gone,
        // which leaves 2 owed.
        w.RunUntil(() => w.Gm.PlayerHammerCnt == 17, 1f);
        w.PilotAt(new Vector3(0, 0, -20));
        w.StepSeconds(0.3f);
        Assert.Equal(17, w.Gm.PlayerHammerCnt);
        Assert.Equal(2, pad.RemainingCost);
        Assert.Equal("2", pad.costLabel!.text);
        Assert.Equal(0, w.FireRate.CurrentLevel);

        w.PilotAt(PadAt);
        w.StepSeconds(0.3f);
        // The 2 owed hammers complete level 1, which moves the fire rate from 0.5 to 0.45 and the
        // label on to the next price, 6.
        Assert.Equal(15, w.Gm.PlayerHammerCnt);
        Assert.Equal(1, w.FireRate.CurrentLevel);
        Assert.Equal(0.45f, w.Gun.CurrentFireRate, 4);
        Assert.Equal("LV.1", pad.levelLabel!.text);
        Assert.Equal("6", pad.costLabel.text);
    }

    [Fact]
    public void A_finger_held_on_the_stick_starts_nothing_until_it_is_lifted()
    {
        FireRatePad();
        w.FirstFlightAndLanding();
        w.Hammers(10);
        // The press is stepped in before the pilot moves, so the finger is already down on
        // arrival.
        w.Finger.Press(new Vector2(540, 640));
        w.Step();
        w.PilotAt(PadAt);
        w.StepSeconds(0.3f);
        Assert.Equal(10, w.Gm.PlayerHammerCnt);
        w.Finger.Release();
        w.StepSeconds(0.3f);
        Assert.True(w.Gm.PlayerHammerCnt < 10);
    }

    [Fact]
    public void Prices_rise_by_one_per_level()
    {
        var pad = FireRatePad();
        Assert.Equal(new[] { 5, 6, 7, 8 }, new[] { pad.PriceFor(0), pad.PriceFor(1), pad.PriceFor(2), pad.PriceFor(3) });
    }

    [Fact]
    public void The_top_level_by_pad_or_by_card_removes_the_pad_for_the_rest_of_the_level()
    {
        var pad = FireRatePad();
        w.FirstFlightAndLanding();
        // Upgrade is the card's way in and spends no hammers, so the pad has to react to a top
        // level it was not paid for.
        for (var i = 0; i < w.FireRate.MaxLevel; i++) w.FireRate.Upgrade(1);
        Assert.False(pad.GameObject.ActiveSelf);
        w.FirstFlightAndLanding();
        Assert.False(pad.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_health_curve_starts_from_the_assembled_health_and_never_drops_it()
    {
        // Authored level 0 of nothing: the aircraft's 250 becomes level 0, and one level gives 250 × 1.2.
        using var big = new PadWorld(health: 250f);
        // Both big and w listen to the static event hub. The using disposes big at the end of the
        // method, before w, so each world's subscriber count can return to its own baseline.
        Assert.Equal(250f, big.Aircraft.HealthComp!.MaxHealth);
        big.Health.Upgrade(1);
        Assert.Equal(300f, big.Aircraft.HealthComp.MaxHealth, 3);
        Assert.Equal(1, big.Health.CurrentLevel);
    }

    [Fact]
    public void A_paid_level_lights_the_pad_only_while_the_hammers_cover_what_is_owed()
    {
        var pad = w.Pad<AircraftUpgradeHealthCollider>(PadAt, p => p.lightRenderer = w.World.CreateObject("Light").AddComponent<MeshRenderer>());
        w.FirstFlightAndLanding();
        // Hammers sets the count rather than adding to it: 4 is one short of the first price, and
        // the later 5 covers it exactly.
        w.Hammers(4);
        w.Step();
        Assert.Equal(pad.idleColor, pad.lightRenderer!.color);
        w.Hammers(5);
        w.Step();
        Assert.Equal(pad.affordableColor, pad.lightRenderer.color);
    }
}

/// <summary>The shared pad bound to something that is not the aircraft (the way buildings and gathering areas plug in).</summary>
public class SharedPadTests : IDisposable
{
    readonly PadWorld w = new();

    public void Dispose() => w.Dispose();

    sealed class Area : Component, IUpgradeTarget
    {
        public int level;
        public int CurrentLevel => level;
        public int MaxLevel => 3;
        public System.Numerics.Vector3 CoinDestination => Transform.Position;
        public event Action? OnReachMax;
        public void ApplyPaidLevel()
        {
            // Raised after the increment, in the call that brings the level to 3, so a handler
            // already reads the top level.
            if (++level >= MaxLevel) OnReachMax?.Invoke();
        }
    }

    [Fact]
    public void Any_upgrade_target_is_paid_level_by_level_and_its_pad_goes_at_the_top_level()
    {
        var area = w.World.CreateObject("Area").Add(new Area());
        var pad = w.Pad<UpgradePad>(new Vector3(10, 0, 0), p => p.targetObject = area.GameObject);
        pad.Withdraw!.levelUpDelay = 0.1f;
        // No flight has taken place, so this pad does not wait for one as the aircraft's pads do.
        Assert.True(pad.IsVolumeOn);
        w.Hammers(100);
        w.PilotAt(pad.Transform.Position);
        Assert.True(w.RunUntil(() => area.level == 3, 5f));
        // The three levels cost 5 + 6 + 7 = 18, and payment stops there although 82 hammers are
        // left.
        Assert.Equal(100 - 5 - 6 - 7, w.Gm.PlayerHammerCnt);
        Assert.False(pad.GameObject.ActiveSelf);
    }
}
