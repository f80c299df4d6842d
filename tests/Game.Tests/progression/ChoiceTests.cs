/*
 * Drives the level-up panel in a small test world with hand-made cards and offer rows. Experience
 * crosses a threshold, the panel asks InGameChoiceManager for that level's row, fills its buttons
 * and holds the game under PauseReasons.LevelUpChoice until a pick is made. Picks come in as
 * button clicks, number keys or direct calls, and their effect is read from the shared bullet
 * settings and the aircraft's upgrade levels. Level-ups that cannot be shown yet wait in the
 * panel's queue.
 */
using Engine;
using Engine.UI;
using Game.Tests.economy;
using Game.Tests.weapons;

namespace Game.Tests.progression;

/// <summary>The level-up panel: what it offers, how a pick is applied, and how it holds and frees the game.</summary>
public sealed class ChoiceTests : IDisposable
{
    readonly PadWorld w = new();
    /// <summary>
    /// The radius starts at 5 while the area card's default is 3, so a test can see that the card
    /// resets it.
    /// </summary>
    readonly BulletSettings bullets = new() { Name = "AircraftBulletData", damageAmount = 10f, aoeRadius = 5f };
    readonly InGameChoiceManager manager;
    readonly ChoiceUI panel;
    readonly UiButton[] buttons = new UiButton[3];
    readonly UiText[] names = new UiText[3];
    /// <summary>
    /// Counts picks through the event, so a choice that is dropped or ignored leaves it unchanged.
    /// </summary>
    int choicesMade;

    static UpgradeCardSO Card(string resource, string name, float amount = 1f, float defaultValue = 1f) =>
        new() { Name = resource, cardName = name, increaseAmount = amount, defaultValue = defaultValue, description = name + " up" };

    static readonly UpgradeCardSO[] cards =
    {
        Card("DamageUpgradeCard", "Damage"), Card("HealthUpgradeCard", "Health"), Card("FireRateUpgradeCard", "Fire Rate"),
        Card("AODUpgradeCard", "Blast Area", defaultValue: 3f), Card("WeaponUpgradeCard", "Extra Gun"), Card("MissileUpgradeCard", "Missile Pod"),
        Card("UAVUpgradeCard_Bullet", "Gun Drone"), Card("UAVUpgradeCard_Missile", "Missile Drone"), Card("UAVUpgradeCard_Heal", "Healer Drone"),
    };

    static LevelUpChoice Row(int level, params ELevelUpChoice[] choices) => new() { level = level, choices = choices };

    public ChoiceTests()
    {
        // The rows cover the odd cases: level 3 has a fourth choice that must not be shown, level
        // 4 has an empty slot in the middle, and level 5 has nothing but an empty slot and a value
        // no card answers to.
        var table = new LevelUpChoiceSO
        {
            levelUpChoices = new[]
            {
                Row(2, ELevelUpChoice.ELUC_FireRate, ELevelUpChoice.ELUC_Damage, ELevelUpChoice.ELUC_UAV_Healer),
                Row(3, ELevelUpChoice.ELUC_Health, ELevelUpChoice.ELUC_AOD, ELevelUpChoice.ELUC_Damage, ELevelUpChoice.ELUC_FireRate),
                Row(4, ELevelUpChoice.ELUC_Damage, ELevelUpChoice.ELUC_NONE, ELevelUpChoice.ELUC_Health),
                Row(5, ELevelUpChoice.ELUC_NONE, (ELevelUpChoice)42),
            },
        };
        // A decoy for the same aircraft type. If the first entry won, level 2 would offer only a
        // missile pod and the tests expecting three cards would fail.
        var other = new LevelUpChoiceSO { levelUpChoices = new[] { Row(2, ELevelUpChoice.ELUC_Missile) } };
        manager = w.World.CreateObject("Choices").Add(new InGameChoiceManager
        {
            cardAssets = cards,
            playerBulletSettings = bullets,
            aircraftLevelUpChoicesList = new[]
            {
                new AircraftTypeBasedChoice { aircraftType = 1, levelUpChoiceSO = other },
                new AircraftTypeBasedChoice { aircraftType = 1, levelUpChoiceSO = table }, // the later entry wins
            },
        });
        var root = w.World.CreateObject("Panel");
        var dim = w.World.CreateObject("Dim", root.Transform);
        var vis = w.World.CreateObject("Vis", root.Transform);
        for (var i = 0; i < 3; i++)
        {
            var b = w.World.CreateObject("Card" + i, vis.Transform);
            b.AddComponent<UiRect>();
            buttons[i] = b.Add(new UiButton());
            names[i] = w.World.CreateObject("Name", b.Transform).Add(new UiText());
        }
        panel = root.Add(new ChoiceUI { choiceUIBG = dim, visParent = vis, choiceButtons = buttons, choiceBtnTxts = names });
        EventManager.OnPlayerMadeAChoice += OnChoice;
        // Lets the new objects run two frames before a test uses them.
        w.Step(2);
    }

    void OnChoice() => choicesMade++;

    public void Dispose()
    {
        // Unsubscribes before the world goes, so this instance no longer counts events.
        EventManager.OnPlayerMadeAChoice -= OnChoice;
        w.Dispose();
    }

    bool Paused => w.World.Pause.IsHeldBy(PauseReasons.LevelUpChoice);

    /// <summary>Experience up to the next player level.</summary>
    void LevelUp()
    {
        var exp = w.Gm.InGameExpController;
        // Adds only what is missing, so one call crosses one threshold: at 10 of 40 it adds 30.
        exp.IncreaseCurrentExp(Math.Max(0, exp.TotalExp - exp.Exp));
    }

    /// <summary>
    /// Reads the names of the active buttons in slot order; a hidden button is left out rather than
    /// returned as an empty text.
    /// </summary>
    string[] Shown() => Enumerable.Range(0, 3).Where(i => buttons[i].GameObject.ActiveSelf).Select(i => names[i].Text).ToArray();

    [Fact]
    public void A_level_up_offers_the_cards_of_its_row_and_holds_the_game_until_one_is_picked()
    {
        LevelUp();
        Assert.True(panel.IsShowing);
        Assert.True(Paused);
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.Equal(new[] { "+Fire Rate", "+Damage", "+Healer Drone" }, Shown());

        w.Step(5); // the game waits as long as the player does
        Assert.True(panel.IsShowing);
        Assert.True(buttons[1].Click());
        Assert.False(panel.IsShowing);
        Assert.False(Paused);
        Assert.False(panel.visParent!.ActiveSelf);
        Assert.Equal(11f, bullets.damageAmount);
        Assert.Equal(1, choicesMade);
    }

    [Theory]
    [InlineData(0, 10f, 1)] // fire rate
    [InlineData(1, 11f, 0)] // damage
    [InlineData(2, 10f, 0)] // the healer drone: recorded, no drone base here
    public void The_keys_one_two_and_three_pick_the_matching_card(int index, float damage, int fireRateLevel)
    {
        LevelUp();
        // Relies on the key values for 1, 2 and 3 following one another, so index 2 gives Alpha3.
        w.Finger.Hold((Key)((int)Key.Alpha1 + index));
        w.Step();
        Assert.False(panel.IsShowing);
        Assert.Equal(damage, bullets.damageAmount);
        Assert.Equal(fireRateLevel, w.FireRate.CurrentLevel);
        Assert.Equal(1, choicesMade);
    }

    [Theory]
    [InlineData(4, new[] { "+Damage", "+Health" })] // an empty slot is left out
    [InlineData(5, new string[0])]                  // nothing real: no pause at all
    [InlineData(9, new string[0])]                  // no row for the level
    public void A_level_with_fewer_than_three_real_cards_shows_what_there_is_and_never_freezes(int level, string[] shown)
    {
        // Climbs to one level below the tested one and takes the first card wherever a panel
        // opens. For level 4 it stops at 3, having picked at levels 2 and 3; on the way to 9, the
        // levels from 5 on open no panel.
        while (w.Gm.InGameExpController.PlayerLevel < level - 1)
        {
            LevelUp();
            if (panel.IsShowing) panel.ChoiceButtonOnClick(0);
        }
        LevelUp();
        Assert.Equal(shown.Length > 0, panel.IsShowing);
        Assert.Equal(shown.Length > 0, Paused);
        if (shown.Length == 0) return;
        Assert.Equal(shown, Shown());
        // Row 4 is damage, empty, health. The real cards close up into slots 0 and 1, so slot 2
        // holds nothing and health is picked with index 1.
        panel.ChoiceButtonOnClick(2); // no card there: nothing happens
        Assert.True(panel.IsShowing);
        panel.ChoiceButtonOnClick(1);
        Assert.False(Paused);
    }

    [Fact]
    public void Two_level_ups_in_one_frame_are_offered_one_after_the_other_each_with_its_own_row()
    {
        LevelUp();
        LevelUp();
        // The first level-up is on screen and the second waits in the queue.
        Assert.Equal(2, panel.ServingLevel);
        Assert.Equal(1, panel.PendingCount);
        panel.ChoiceButtonOnClick(1); // damage at level 2
        // The next offer opens within the same call, with no frame between, so the pause is still
        // held.
        Assert.True(panel.IsShowing);
        Assert.True(Paused);
        Assert.Equal(3, panel.ServingLevel);
        Assert.Equal(new[] { "+Health", "+Blast Area", "+Damage" }, Shown()); // only the first three
        panel.ChoiceButtonOnClick(2); // damage again at level 3
        Assert.False(Paused);
        // Both damage picks count: 10 + 1 + 1.
        Assert.Equal(12f, bullets.damageAmount);
        Assert.Equal(2, choicesMade);
    }

    [Fact]
    public void Cards_change_the_aircraft_and_the_shared_bullet_settings()
    {
        // The array has no entry for ELUC_NONE, so a card sits at its enum value minus one.
        // Upgrade is called directly here, without the panel.
        var byKind = manager.UpgradeCards;
        Assert.Equal(3f, bullets.aoeRadius); // the area card starts the level from its default

        byKind[(int)ELevelUpChoice.ELUC_AOD - 1].Upgrade();
        Assert.Equal(4f, bullets.aoeRadius);

        var health = w.Aircraft.HealthComp!;
        byKind[(int)ELevelUpChoice.ELUC_Health - 1].Upgrade();
        Assert.Equal(120f, health.MaxHealth, 3);
        Assert.Equal(1, w.Health.CurrentLevel);

        byKind[(int)ELevelUpChoice.ELUC_FireRate - 1].Upgrade();
        Assert.Equal(0.45f, w.Gun.CurrentFireRate, 4);

        byKind[(int)ELevelUpChoice.ELUC_Damage - 1].Upgrade();
        Assert.Equal(11f, bullets.damageAmount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_level_is_decided_level_ups_open_nothing_and_an_open_choice_lets_the_game_go(bool won)
    {
        LevelUp();
        LevelUp(); // one open, one waiting
        Assert.True(Paused);
        if (won) EventManager.WinEvent();
        else EventManager.LoseEvent();
        // Deciding the level closes the open choice and empties the queue. Neither counts as a
        // pick, so choicesMade stays 0 to the end.
        Assert.False(panel.IsShowing);
        Assert.False(Paused);
        Assert.Equal(0, panel.PendingCount);

        LevelUp(); // a pickup credited after the end
        // Gives a late offer two frames to appear before checking that it did not.
        w.Step(2);
        Assert.False(panel.IsShowing);
        Assert.False(Paused);
        Assert.False(panel.visParent!.ActiveSelf);
        Assert.Equal(0, choicesMade);
    }

    [Fact]
    public void A_level_up_under_the_pause_menu_waits_for_it_to_close()
    {
        w.World.Pause.Hold(PauseReasons.PauseMenu);
        LevelUp();
        w.Step(2);
        // The waiting level-up must not add its own hold yet; the panel takes it only when it
        // opens, a frame after the menu lets go.
        Assert.False(panel.IsShowing);
        Assert.False(Paused);
        Assert.False(panel.visParent!.ActiveSelf);

        w.World.Pause.Release(PauseReasons.PauseMenu);
        w.Step();
        Assert.True(panel.IsShowing);
        Assert.True(Paused);
        Assert.Equal(new[] { "+Fire Rate", "+Damage", "+Healer Drone" }, Shown());
    }

    [Fact]
    public void The_pause_menu_opened_over_a_choice_hides_it_and_no_pick_reaches_it_until_the_menu_closes()
    {
        LevelUp();
        w.Step();
        w.World.Pause.Hold(PauseReasons.PauseMenu);
        w.Step();
        Assert.False(panel.visParent!.ActiveSelf);
        Assert.False(panel.choiceUIBG!.ActiveSelf);
        // Tries all three ways to pick while the menu is up: the direct call, a button click and a
        // number key.
        panel.ChoiceButtonOnClick(1);
        buttons[0].Click();
        w.Finger.Hold(Key.Alpha3);
        w.Step();
        // Lets the key go so that it is not still down when the menu closes.
        w.Finger.Hold(Key.Alpha3, false);
        // IsShowing stays true although the panel is hidden: the choice is still open and comes
        // back with the same cards.
        Assert.True(panel.IsShowing);
        Assert.Equal(0, choicesMade);
        Assert.Equal(10f, bullets.damageAmount);

        w.World.Pause.Release(PauseReasons.PauseMenu);
        w.Step();
        Assert.True(panel.visParent.ActiveSelf);
        panel.ChoiceButtonOnClick(1);
        Assert.Equal(11f, bullets.damageAmount);
        Assert.False(Paused);
    }
}
