/*
 * Tests the boost buttons in a small level built in code. BoostLevel replaces the ad call with a
 * recorder, so a press adds an entry to Ads and nothing is granted until the test answers it. The
 * boosts and bullet settings are created outside the level and outlive it, which lets tests see
 * what a boost leaves behind. Most tests take off, buy, run time forward and read the button's
 * state or the bullet damage. The debug-ad tests use the panel's own close button instead.
 */
using Engine;
using Engine.UI;
using Game.Tests.aircraft;

namespace Game.Tests.levelflow;

/// <summary>
/// A level built in code with an aircraft, its level manager and the boost panel with its two buttons
/// ([0] shield, [1] double damage). Ads answer through <see cref="Ads"/>, which a test resolves by hand.
/// </summary>
sealed class BoostLevel : LevelWorld
{
    public readonly AircraftRig Rig;
    public readonly InGameBoostNAdUI Panel;
    public readonly InGameBoostUIElement Shield, Damage;
    public readonly Transform Timers;
    public readonly GameObject AdPanel;
    public readonly UiButton AdClose;
    public readonly List<(ERewardedAdType Type, Action<bool> Reward, Action Displayed)> Ads = new();

    public BoostLevel(InGameBoost_Shield shield, InGameBoost_DoubleDamage damage, EAdExecutionType mode = EAdExecutionType.EAET_Release)
    {
        // This override is static, so it reaches any boost panel until Dispose clears it.
        // Returning true reports that an ad was started.
        InGameBoostNAdUI.ShowRewardedOverride = (type, reward, displayed) =>
        {
            Ads.Add((type, reward, displayed));
            return true;
        };
        Rig = AircraftRig.Build(world);
        AddManager();
        var panel = world.CreateObject("BoostPanel");
        Timers = world.CreateObject("Timers").Transform;
        AdPanel = world.CreateObject("AdPanel");
        AdClose = AdPanel.AddComponent<UiButton>();
        Shield = Button(panel, "Shield", ERewardedAdType.ERAT_ShieldBoost);
        Damage = Button(panel, "Damage", ERewardedAdType.ERAT_DamageBoost);
        // Added once both buttons exist beneath the panel object. The boost list has the same
        // order as the buttons, shield and then damage.
        Panel = (InGameBoostNAdUI)panel.AddComponent(new InGameBoostNAdUI
        {
            adExecutionType = mode,
            inGameBoostList = new List<InGameBoostBase> { shield, damage },
            boostTimerParent = Timers,
            boostTimerUIGOToSpawn = TimerTemplate(),
            adUIPanel = AdPanel,
            adCloseBTN = AdClose,
        });
        // One frame is run so that the new components are set up before a test touches them.
        world.Step(Dt);
    }

    InGameBoostUIElement Button(GameObject panel, string name, ERewardedAdType type)
    {
        var go = world.CreateObject(name, panel.Transform);
        var back = world.CreateObject("Back", go.Transform).AddComponent<UiImage>();
        var fill = world.CreateObject("Fill", go.Transform).AddComponent<UiImage>();
        var state = world.CreateObject("Ad", go.Transform).AddComponent<UiImage>();
        // The initializer runs before the outer AddComponent call, so the UiButton and the images
        // are already on the objects when the element is added.
        return (InGameBoostUIElement)go.AddComponent(new InGameBoostUIElement
        {
            adMark = world.CreateObject("AdMark", go.Transform),
            backgroundIMG = back,
            foregroundIMG = fill,
            elementStateIMG = state,
            boostActivationBTN = go.AddComponent<UiButton>(),
            boostName = name,
            rewardedAdType = type,
        });
    }

    /// <summary>
    /// Builds the timer bar as an inert object under the parent it is given. Tests count the
    /// children of Timers to see whether a bar is up.
    /// </summary>
    static Engine.Content.Prefab TimerTemplate() => Engine.Content.Prefab.FromCode("BoostTimer", (w, parent, scene) =>
    {
        var go = w.NewInertObject("BoostTimer", parent, scene);
        go.AddComponent<BoostTimerUI>();
        return go;
    });

    public new void Run(float seconds, Action? each = null) => base.Run(seconds, each);

    public void Step() => world.Step(Dt);

    public World World => world;

    public void TakeOff() => EventManager.AircraftTakeOffEndEvent();

    public void StartLanding() => EventManager.AircraftStartedLandingEvent();

    /// <summary>Presses the button and answers its ad on the next frame.</summary>
    public void Buy(InGameBoostUIElement button, bool watched = true)
    {
        // The button must be pressable: a click that starts no ad adds no entry, and the next line
        // would then pick an older ad or throw on an empty list.
        button.boostActivationBTN!.Click();
        var ad = Ads[^1];
        Step();
        // The displayed callback comes before the reward and is left out for an unwatched ad,
        // whose reward callback receives false.
        if (watched) ad.Displayed();
        ad.Reward(watched);
    }

    public override void Dispose()
    {
        // Cleared because the static override would otherwise keep sending later panels' ads to
        // this level's list.
        InGameBoostNAdUI.ShowRewardedOverride = null;
        base.Dispose();
    }
}

public sealed class BoostTests : IDisposable
{
    readonly BulletSettings bullets = new() { Name = "AircraftBulletData", damageAmount = 10f };
    readonly InGameBoost_Shield shield = new() { Name = "ShieldBoost" };
    readonly InGameBoost_DoubleDamage damage;
    readonly BoostLevel level;

    public BoostTests()
    {
        // The boost and the test share one bullet settings object, so a change made by the boost
        // shows directly in bullets.damageAmount.
        damage = new InGameBoost_DoubleDamage { Name = "DoubleDamageBoost", aircraftBulletSO = bullets };
        level = new BoostLevel(shield, damage);
    }

    public void Dispose() => level.Dispose();

    [Fact]
    public void Double_damage_doubles_keeps_a_card_taken_meanwhile_and_ends_after_its_time_with_its_bar()
    {
        level.TakeOff();
        level.Buy(level.Damage);
        Assert.Equal(20f, bullets.damageAmount);
        Assert.Equal(EBoostButtonState.Active, level.Damage.State);
        Assert.Equal(1, level.Timers.ChildCount);

        bullets.damageAmount += 1f; // a damage card during the boost
        // The boost lasts about 20 seconds. At 19.5 it still runs, and with 0.5 of 20 left the
        // fill is near 0.025, inside the allowed 0.05.
        level.Run(19.5f);
        Assert.Equal(21f, bullets.damageAmount);
        Assert.InRange(level.Damage.Fill, 0f, 0.05f);
        level.Run(1f);
        // The boost takes back the 10 it added instead of halving: 10 becomes 20, the card makes
        // it 21, and 21 - 10 leaves 11, so the card is kept.
        Assert.Equal(11f, bullets.damageAmount);
        Assert.Equal(0, level.Timers.ChildCount);
        Assert.False(level.Damage.boostActivationBTN!.interactable);

        // The cooldown lasts about as long as the boost, so the button is ready again some 41
        // seconds after the purchase.
        level.Run(20.5f);
        Assert.Equal(EBoostButtonState.Ready, level.Damage.State);
        Assert.Equal(1f, level.Damage.Fill);
        Assert.True(level.Damage.boostActivationBTN.interactable);
    }

    [Fact]
    public void A_purchase_in_the_cooldown_after_a_new_take_off_never_stacks_and_damage_returns_to_its_base()
    {
        level.TakeOff();
        level.Buy(level.Damage);
        level.Run(22f); // past the boost, into the cooldown
        Assert.Equal(EBoostButtonState.Cooldown, level.Damage.State);
        level.StartLanding();
        Assert.False(level.Damage.boostActivationBTN!.interactable);
        // A new take-off makes the button pressable although the first cooldown has not run out.
        level.TakeOff();
        Assert.True(level.Damage.boostActivationBTN.interactable);

        level.Buy(level.Damage);
        Assert.Equal(20f, bullets.damageAmount);
        // When the first cooldown would have ended, the button is still busy with the second boost.
        level.Run(19f);
        // 22 + 19 makes 41 seconds since the first purchase, when its cooldown would be over, but
        // the second boost is only 19 seconds old. A leftover timer from the first must not free
        // the button.
        Assert.False(level.Damage.boostActivationBTN.interactable);
        // Calls the handler and the boost directly, going round the disabled button, to show that
        // a running boost can't be added twice. Stacking would give 30 or more.
        level.Damage.OnBoostActivationBTNClicked();
        damage.ActivateBoost();
        Assert.Equal(20f, bullets.damageAmount);

        // 64 seconds after the second purchase both its boost and its cooldown are over.
        level.Run(45f);
        Assert.Equal(10f, bullets.damageAmount);
        Assert.Equal(EBoostButtonState.Ready, level.Damage.State);
    }

    [Fact]
    public void The_shield_stops_hits_while_it_runs_and_turns_around_the_aircraft()
    {
        level.TakeOff();
        level.Buy(level.Shield);
        var before = level.Rig.Health.Health;
        level.Rig.Health.DamageHealth(30f);
        Assert.Equal(before, level.Rig.Health.Health);
        Assert.True(shield.shieldBoostParent.Exists() && shield.shieldBoostParent!.ActiveSelf);
        var turned = shield.shieldBoostParent.Transform.Rotation;
        level.Run(1f);
        Assert.NotEqual(turned, shield.shieldBoostParent.Transform.Rotation);

        // With the second already run this makes 21, just past the shield's time, so the same hit
        // now costs its full 30.
        level.Run(20f);
        Assert.False(shield.shieldBoostParent.ActiveSelf);
        level.Rig.Health.DamageHealth(30f);
        Assert.Equal(before - 30f, level.Rig.Health.Health);
    }

    [Fact]
    public void An_ad_that_was_not_watched_gives_nothing_and_leaves_the_button_pressable_and_the_game_running()
    {
        level.TakeOff();
        level.Buy(level.Damage, watched: false);
        Assert.Equal(10f, bullets.damageAmount);
        Assert.Equal(EBoostButtonState.Ready, level.Damage.State);
        Assert.True(level.Damage.boostActivationBTN!.interactable);
        Assert.Equal(1f, level.World.Time.TimeScale);
    }

    [Fact]
    public void The_buttons_hide_from_a_landing_to_the_next_take_off()
    {
        Assert.False(level.Shield.IsVisible); // landed at the start
        level.TakeOff();
        Assert.True(level.Shield.IsVisible && level.Shield.backgroundIMG!.Enabled && level.Shield.boostActivationBTN!.interactable);
        level.StartLanding();
        // The conditions are joined with "or", so a single one still on fails the assertion.
        Assert.False(level.Shield.IsVisible || level.Shield.backgroundIMG!.Enabled || level.Shield.boostActivationBTN!.interactable);
    }

    [Fact]
    public void The_AD_mark_shows_exactly_while_a_press_would_start_an_ad()
    {
        bool Marked() => level.Damage.adMark!.ActiveSelf;
        Assert.False(Marked());                   // landed at the start
        level.TakeOff();
        Assert.True(Marked());
        level.Damage.boostActivationBTN!.Click();
        Assert.False(Marked());                   // the ad is up
        // Answered straight from the list without stepping a frame, so the mark has to return
        // within the callback itself.
        level.Ads[^1].Reward(false);
        Assert.True(Marked());                    // not watched: pressable again
        level.Buy(level.Damage);
        Assert.False(Marked());                   // the boost runs
        level.Run(42f);
        Assert.Equal(EBoostButtonState.Ready, level.Damage.State);
        Assert.True(Marked());
        level.StartLanding();
        Assert.False(Marked());
    }

    [Fact]
    public void A_level_that_ends_while_double_damage_runs_gives_the_damage_back()
    {
        level.TakeOff();
        level.Buy(level.Damage);
        // Destroying the button stands for the level's end in mid-boost. The settings object
        // survives it, so damage left at 20 would carry into the next level.
        level.World.Destroy(level.Damage.GameObject);
        level.Step();
        Assert.Equal(10f, bullets.damageAmount);
    }

    [Fact]
    public void A_shield_bought_in_the_next_level_protects_the_new_aircraft()
    {
        level.TakeOff();
        level.Buy(level.Shield);
        level.Run(21f);
        // Has to come before the next level is built, since disposing clears the static ad
        // override that the new constructor sets. The test's own Dispose calls it once more at the
        // end.
        level.Dispose();

        // The same boost objects are reused on purpose, with whatever the first level left in
        // them.
        using var next = new BoostLevel(shield, damage);
        next.TakeOff();
        next.Buy(next.Shield);
        var before = next.Rig.Health.Health;
        next.Rig.Health.DamageHealth(30f);
        Assert.Equal(before, next.Rig.Health.Health);
        // The shield's object must be one that lives in the new level, not a reference to the
        // destroyed one.
        Assert.True(shield.shieldBoostParent.Exists());
    }
}

/// <summary>The debug stand-in for the ad: a panel that counts as watched after 5 s of real time.</summary>
public sealed class DebugBoostAdTests : IDisposable
{
    readonly BulletSettings bullets = new() { Name = "AircraftBulletData", damageAmount = 10f };
    readonly BoostLevel level;

    /// <summary>
    /// In debug mode the ad is the panel itself, so these tests finish it through AdClose and don't
    /// answer entries in Ads.
    /// </summary>
    public DebugBoostAdTests() =>
        level = new BoostLevel(new InGameBoost_Shield(), new InGameBoost_DoubleDamage { aircraftBulletSO = bullets }, EAdExecutionType.EAET_Debug);

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData(4.8f, 10f)]
    [InlineData(5.2f, 20f)]
    public void Closing_the_panel_gives_the_boost_only_after_five_seconds_of_real_time_which_run_while_paused(float seconds, float expected)
    {
        level.TakeOff();
        level.Damage.boostActivationBTN!.Click();
        Assert.True(level.AdPanel.ActiveSelf);
        Assert.Equal(0f, level.World.Time.TimeScale);
        // The time scale is 0 here, so a countdown in game time would stand still. 4.8 and 5.2
        // seconds lie just either side of the limit of 5.
        level.Run(seconds);
        level.AdClose.Click();
        Assert.False(level.AdPanel.ActiveSelf);
        Assert.Equal(expected, bullets.damageAmount);
        Assert.Equal(1f, level.World.Time.TimeScale);
        // With a boost granted the button is busy and can't be pressed; closing too early leaves
        // it pressable.
        Assert.Equal(expected > 10f, !level.Damage.boostActivationBTN.interactable);
    }

    [Fact]
    public void Closing_the_panel_keeps_a_level_up_choice_paused()
    {
        level.TakeOff();
        level.Damage.boostActivationBTN!.Click();
        // Adds a second hold beside the ad's. Closing the panel may release only its own, so time
        // stays at 0 until the choice is released too.
        level.World.Pause.Hold(PauseReasons.LevelUpChoice);
        level.Run(6f);
        level.AdClose.Click();
        Assert.Equal(0f, level.World.Time.TimeScale);
        level.World.Pause.Release(PauseReasons.LevelUpChoice);
        Assert.Equal(1f, level.World.Time.TimeScale);
    }
}
