/*
 * Exercises the first level's guide in a hand-built world, along with the arrow, mask and sign
 * that support it. The guide goes from Build to TakeOff to Done: it watches the tracked building's
 * level frame by frame, while take-off events and the skip button act at once. During the Build
 * step it keeps the take-off area switched off, so each way out of the guide has to switch the
 * area on again. Tests set up the scene in the constructor, create the manager with Manager, and
 * read the visible result through Shown.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.levelflow;

/// <summary>The first level's guide: its steps in order, the skip, missing targets, and its small helpers.</summary>
public sealed class TutorialTests : LevelWorld
{
    readonly TutorialData tutorial = new() { Name = "TutorialData", hasTutorial = true };
    readonly GameManager gm;
    readonly GameObject takeOffArea;
    readonly GameObject takeOffArrow, buildArrow;
    readonly BuildingBase building;
    readonly UiButton skip;
    readonly GameObject builtSign;

    /// <summary>
    /// Input, HUD and game manager are added before the guide, which pays hammers into the game
    /// manager as it starts. The building begins unbuilt, with a first upgrade cost of 2.
    /// </summary>
    public TutorialTests()
    {
        AddInput();
        AddHud();
        gm = AddManager();
        takeOffArea = world.CreateObject("TakeOffArea");
        takeOffArrow = world.CreateObject("TakeOffArrow");
        buildArrow = world.CreateObject("BuildArrow");
        var house = world.CreateObject("Barracks");
        house.Tag = ConstantContainer.PlayerUnitTag;
        house.AddComponent(new HealthComponent { maxHealth = 100f });
        building = (BuildingBase)house.AddComponent(new BuildingBase { initialUpgradeCost = 2f });
        skip = (UiButton)world.CreateObject("Skip").AddComponent(new UiButton());
        builtSign = world.CreateObject("BuiltSign");
        builtSign.SetActive(false);
    }

    /// <summary>
    /// Leaving out the building or the area passes null for that target, as in a level where it is
    /// missing. The step afterwards lets the guide pick its first step.
    /// </summary>
    InGameTutorialManager Manager(bool withBuilding = true, bool withArea = true)
    {
        var manager = Add("Tutorial", new InGameTutorialManager
        {
            tutorialData = tutorial,
            tutorialArrowsList = { takeOffArrow, buildArrow },
            buildingToTrack = withBuilding ? building : null,
            takeOffCollider = withArea ? takeOffArea : null,
            skipButton = skip,
            buildDoneSign = builtSign,
        });
        world.Step(Dt);
        return manager;
    }

    /// <summary>
    /// Puts both arrows and the area into one text, so a single comparison also catches something
    /// left visible by mistake.
    /// </summary>
    string Shown() => $"{(takeOffArrow.ActiveSelf ? "take-off arrow" : "-")} {(buildArrow.ActiveSelf ? "build arrow" : "-")} {(takeOffArea.ActiveSelf ? "area on" : "area off")}";

    [Fact]
    public void The_building_comes_first_then_the_take_off_area_and_the_first_take_off_ends_the_tutorial_for_good()
    {
        var manager = Manager();
        Assert.Equal(ETutorialStep.Build, manager.Step);
        Assert.Equal("- build arrow area off", Shown());
        // Without the grant the player could not afford the upgrade the guide asks for; when no
        // tutorial is due the count stays 0.
        Assert.Equal(2, gm.PlayerHammerCnt); // what the building's first level costs

        Run(1f);
        Assert.Equal(ETutorialStep.Build, manager.Step);
        // The level is set directly instead of buying the upgrade; the guide notices the change on
        // the next step.
        building.buildingLevel = 1;
        world.Step(Dt);
        Assert.Equal(ETutorialStep.TakeOff, manager.Step);
        Assert.Equal("take-off arrow - area on", Shown());
        Assert.True(builtSign.ActiveSelf);
        Assert.True(tutorial.HasTutorial);

        // No step follows, so the event has to finish the guide within the call.
        EventManager.AircraftTakeOffEndEvent();
        Assert.Equal(ETutorialStep.Done, manager.Step);
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.True(tutorial.HasTutorial); // the meta screen's part follows
        Assert.True(takeOffArea.ActiveSelf);
    }

    /// <summary>
    /// The site shows its panel through the same handler before and after; what differs is the
    /// guide's step. The block therefore has to lift once the building reaches level 1.
    /// </summary>
    [Fact]
    public void The_base_upgrade_sites_show_no_panel_until_the_building_is_built()
    {
        var siteObject = world.CreateObject("BarracksSite");
        var panel = world.CreateObject("Panel", siteObject.Transform);
        var button = world.CreateObject("Button", panel.Transform).AddComponent<UiButton>();
        var site = (BaseUpgrade)siteObject.AddComponent(new BaseUpgradeBarracks { upgradeButton = button });
        Manager();
        site.UpgradeStartHandler();              // the pilot walks onto the site's volume
        Assert.False(panel.ActiveSelf);
        building.buildingLevel = 1;
        world.Step(Dt);
        site.UpgradeStartHandler();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_guide_goes_as_soon_as_the_stand_on_the_take_off_area_completes()
    {
        var manager = Manager(withBuilding: false);
        Assert.Equal(ETutorialStep.TakeOff, manager.Step);
        // This event comes before AircraftTakeOffEndEvent, and either one is enough to finish the
        // TakeOff step.
        EventManager.PrepareForTakeOffEvent();   // the climb is still to come
        Assert.Equal(ETutorialStep.Done, manager.Step);
        Assert.False(takeOffArrow.ActiveSelf);
    }

    /// <summary>
    /// The area is already on when the building's level changes, so the guide must go by that level
    /// and not by the area's state.
    /// </summary>
    [Fact]
    public void A_building_whose_level_also_brings_the_take_off_area_back_still_moves_the_arrow_on()
    {
        var manager = Manager();
        takeOffArea.SetActive(true); // the landing area answering the same upgrade
        building.buildingLevel = 1;
        world.Step(Dt);
        Assert.Equal(ETutorialStep.TakeOff, manager.Step);
        Assert.Equal("take-off arrow - area on", Shown());
    }

    [Fact]
    public void Skipping_ends_the_tutorial_at_once_with_the_take_off_area_usable()
    {
        var manager = Manager();
        skip.Click();
        Assert.Equal(ETutorialStep.Done, manager.Step);
        Assert.True(takeOffArea.ActiveSelf);
        // Skipping clears the tutorial flag, unlike a first take-off, which leaves it set.
        Assert.False(tutorial.HasTutorial);
        Assert.False(manager.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(PauseReasons.PauseMenu)]
    [InlineData(PauseReasons.LevelUpChoice)]
    public void The_skip_does_nothing_while_a_modal_is_open(string modal)
    {
        var manager = Manager();
        world.Pause.Hold(modal);
        // Both ways in are tried, the button and the method, so the method must check for the
        // modal itself. After the release the same click works, which shows that the refused one
        // left nothing behind.
        skip.Click();
        manager.SkipTutorial();
        Assert.Equal(ETutorialStep.Build, manager.Step);
        Assert.True(tutorial.HasTutorial);
        world.Pause.Release(modal);
        skip.Click();
        Assert.Equal(ETutorialStep.Done, manager.Step);
    }

    /// <summary>
    /// The guide goes on to the next step that has a target. With no area assigned it has nothing
    /// to switch off, so the area stays on even during Build; with neither target it is done at
    /// once.
    /// </summary>
    [Theory]
    [InlineData(false, true, "TakeOff", "take-off arrow - area on")]
    [InlineData(true, false, "Build", "- build arrow area on")]
    [InlineData(false, false, "Done", "- - area on")]
    public void A_step_whose_target_is_missing_is_skipped(bool withBuilding, bool withArea, string step, string shown)
    {
        var manager = Manager(withBuilding, withArea);
        Assert.Equal(step, manager.Step.ToString());
        Assert.Equal(shown, Shown());
        if (withBuilding)
        {
            // Reached without an area in the guide, so building leads past TakeOff straight to
            // Done.
            building.buildingLevel = 1;
            world.Step(Dt);
            Assert.Equal(ETutorialStep.Done, manager.Step);
        }
    }

    [Fact]
    public void A_tracked_building_destroyed_before_it_was_built_moves_on_to_the_take_off()
    {
        var manager = Manager();
        world.Destroy(building.GameObject);
        // Two frames are given for the destroyed building to go and the guide to move on.
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(ETutorialStep.TakeOff, manager.Step);
        Assert.True(takeOffArea.ActiveSelf);
    }

    /// <summary>
    /// With no tutorial due, the guide switches itself off without granting hammers. A later
    /// take-off event must not turn the area on either, as it may be off by design.
    /// </summary>
    [Fact]
    public void Without_a_tutorial_to_give_the_level_is_left_as_authored()
    {
        tutorial.hasTutorial = false;
        var manager = Manager();
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.True(takeOffArea.ActiveSelf);
        Assert.Equal(0, gm.PlayerHammerCnt);
        takeOffArea.SetActive(false); // authored off stays off: nothing is touched
        EventManager.AircraftTakeOffEndEvent();
        Assert.False(takeOffArea.ActiveSelf);
    }

    [Fact]
    public void A_tutorial_switched_off_mid_step_gives_the_take_off_area_back()
    {
        var manager = Manager();
        // Switching the object off midway, with no skip or take-off, must still undo the hold on
        // the area, or the player could not take off.
        manager.GameObject.SetActive(false);
        Assert.True(takeOffArea.ActiveSelf);
    }
}

public sealed class TutorialHelperTests : LevelWorld
{
    /// <summary>
    /// The head rests at 4 and the offset that fits both limits is 0.5: three below gives 4 - 1.5 =
    /// 2.5, one above gives 4.5. The extremes are gathered over 4 seconds of frames.
    /// </summary>
    [Fact]
    public void The_arrow_swings_from_three_offsets_below_to_one_above_its_rest()
    {
        var arrow = world.CreateObject("Arrow");
        var child = world.CreateObject("Head", arrow.Transform);
        child.Transform.LocalPosition = new Vector3(0, 4, 0);
        arrow.AddComponent(new TutorialArrow());
        float low = float.MaxValue, high = float.MinValue;
        Run(4f, () =>
        {
            low = MathF.Min(low, child.Transform.LocalPosition.Y);
            high = MathF.Max(high, child.Transform.LocalPosition.Y);
        });
        Assert.Equal(2.5f, low, 0.02f);
        Assert.Equal(4.5f, high, 0.02f);
    }

    [Fact]
    public void An_arrow_that_does_not_move_for_ever_hides_after_its_time()
    {
        var arrow = world.CreateObject("Arrow");
        world.CreateObject("Head", arrow.Transform);
        arrow.AddComponent(new TutorialArrow { bMoveInfinitely = false, yMovementDuration = 1f });
        // Checked on both sides of the one-second duration, at 0.9 and 1.1 seconds.
        Run(0.9f);
        Assert.True(arrow.ActiveSelf);
        Run(0.2f);
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// The mask is fully opaque for about a second, then fades: with a fade of 1 it is gone by 2.1
    /// seconds. A fade of zero or less hides it right after the view time, by 1.1, and must not
    /// leave NaN in the alpha, as a division by zero could.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f, 1f, 2.1f)]
    [InlineData(0f, 0.9f, 1f, 1.1f)]
    [InlineData(-1f, 0.9f, 1f, 1.1f)]
    public void The_mask_stays_opaque_for_its_view_time_then_fades_and_hides(float fade, float opaqueAt, float alpha, float goneBy)
    {
        var mask = world.CreateObject("Mask");
        var image = (UiImage)mask.AddComponent(new UiImage());
        mask.AddComponent(new InGameMaskController { fadeOutDuration = fade });
        Run(opaqueAt);
        Assert.Equal(alpha, image.color.A, 0.01f);
        Run(goneBy - opaqueAt);
        Assert.False(mask.ActiveSelf);
        Assert.False(float.IsNaN(image.color.A));
    }

    [Fact]
    public void A_sign_hides_after_its_time()
    {
        var sign = world.CreateObject("Sign");
        // Uses the controller's default time, about one second: still shown at 0.96 and hidden by
        // 1.06.
        sign.AddComponent(new InGameSignController());
        Run(0.96f);
        Assert.True(sign.ActiveSelf);
        Run(0.1f);
        Assert.False(sign.ActiveSelf);
    }
}
