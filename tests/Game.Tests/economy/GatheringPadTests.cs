/*
 * Checks when the gathering-area pad opens, when its labels show, what its levels cost and how it
 * goes away. The constructor builds a gathering area and counts how often its upgrade event is
 * raised; Pad then ties a pad to that area inside the shared PadWorld. The tests drive it with
 * landing and take-off events and by standing the pilot on it.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.economy;

/// <summary>The pad that buys the player's gathering-area levels.</summary>
public class GatheringPadTests : IDisposable
{
    static readonly Vector3 PadAt = new(10, 0, 0);
    readonly PadWorld w = new();
    readonly GatheringAreaUpgradeSO upgradeEvent = new() { Name = "AreaUpgrade" };
    readonly GatheringAreaController area;
    int raised;

    public GatheringPadTests()
    {
        var go = w.World.CreateObject("PlayerGatheringArea");
        // The object stays inactive until its tag, position, child area and controller are in
        // place, so it is switched on complete.
        go.SetActive(false);
        go.Tag = ConstantContainer.PlayerUnitTag;
        go.Transform.Position = new Vector3(20, 0, 0);
        w.World.CreateObject("Area", go.Transform).AddComponent(new UnitsGatheringArea { gridSize = new Vector2(2, 2) });
        area = (GatheringAreaController)go.AddComponent(new GatheringAreaController { upgradeAreaSO = upgradeEvent });
        go.SetActive(true);
        upgradeEvent.upgradeEvent += () => raised++;
    }

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The destination has to be the object holding the controller, since that is where the paid
    /// levels arrive.
    /// </summary>
    GatheringUpgradeArea Pad() => w.Pad<GatheringUpgradeArea>(PadAt, p => p.resourceDestination = area.GameObject);

    [Fact]
    public void Before_the_first_take_off_the_pad_has_no_volume_and_standing_on_it_buys_nothing()
    {
        var pad = Pad();
        w.Land();
        w.Hammers(50);
        w.PilotAt(PadAt);
        // Two seconds on the spot with 50 hammers would be ample for a first level of 5, so an
        // unchanged count means the pad is closed.
        w.StepSeconds(2f);
        Assert.False(pad.IsVolumeOn);
        Assert.False(pad.childModelGO!.ActiveSelf);
        Assert.False(pad.childUIGO!.ActiveSelf);
        Assert.Equal(0, area.CurrentLevel);
        Assert.Equal(50, w.Gm.PlayerHammerCnt);
    }

    [Fact]
    public void The_first_take_off_opens_it_for_good_and_its_labels_show_only_while_landed()
    {
        var pad = Pad();
        w.TakeOff();
        w.Step();
        Assert.True(pad.IsVolumeOn);
        Assert.True(pad.childModelGO!.ActiveSelf);
        Assert.False(pad.childUIGO!.ActiveSelf);
        w.Land();
        // Read without a step after Land: the labels follow the landing event directly.
        Assert.True(pad.childUIGO!.ActiveSelf);
        w.TakeOff();
        Assert.False(pad.childUIGO!.ActiveSelf);
        // Unlike the aircraft pads, the volume stays on in the air.
        Assert.True(pad.IsVolumeOn);
    }

    [Fact]
    public void Three_paid_levels_raise_the_area_event_three_times_and_the_pad_goes_a_quarter_second_after_the_last()
    {
        var pad = Pad();
        pad.Withdraw!.levelUpDelay = 0.1f;
        w.FirstFlightAndLanding();
        w.StepSeconds(1f); // the pilot is back at its start after the take-off
        w.Hammers(100);
        w.PilotAt(PadAt);
        // The run ends in the frame where the third level arrives, so the waits below are measured
        // from that moment.
        Assert.True(w.RunUntil(() => area.CurrentLevel == 3, 5f));
        Assert.Equal(3, raised);
        Assert.Equal(100 - 5 - 6 - 7, w.Gm.PlayerHammerCnt);
        Assert.True(pad.GameObject.ActiveSelf);
        Assert.True(pad.IsRemovalPending);
        // The removal delay of 0.25 s is bracketed: the pad is still there after 0.2 s and gone
        // after 0.3 s.
        w.StepSeconds(0.2f);
        Assert.True(pad.GameObject.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.False(pad.GameObject.ActiveSelf);
        Assert.Equal(100 - 18, w.Gm.PlayerHammerCnt);
    }
}
