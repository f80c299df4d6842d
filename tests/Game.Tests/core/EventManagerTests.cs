/*
 * Checks the event hub that game code uses to announce moments such as landing, take-off and
 * winning. The tests subscribe handlers to the hub's static events, call the matching raise
 * methods and look at what was delivered, and in which order. They cover raising with no
 * listeners, changing the subscriptions during a raise, duplicate subscriptions, and which raise
 * method reaches which event.
 */
using Engine;

namespace Game.Tests.core;

public class EventManagerTests
{
    // The hub's lists belong to a world; this one is current for every test of the class.
    readonly World world = new();
    [Fact]
    public void Raising_without_subscribers_does_nothing()
    {
        Assert.Equal(0, EventManager.SubscriberCount()); // no scene is loaded, so nobody listens
        // Raises that take an argument are wrapped in lambdas, so that all fit one array of
        // Action.
        var raises = new Action[]
        {
            EventManager.SceneStartEvent, EventManager.SceneEndEvent, EventManager.WinEvent, EventManager.LoseEvent,
            EventManager.AircraftLandedEvent, EventManager.AircraftTakeOffStartEvent, EventManager.PrepareForTakeOffEvent,
            EventManager.AircraftTakeOffEndEvent, EventManager.AircraftStartedLandingEvent, EventManager.AircraftDeathEvent,
            EventManager.AircraftResetEvent, EventManager.LeadBuildingBuildedEvent, EventManager.PlayerResourceDecreasedEvent,
            () => EventManager.NotEnoughResourceToUpgradeEvent(3), EventManager.PlayerLevelUpEvent,
            EventManager.PlayerMadeAChoiceEvent, () => EventManager.MetaUICoinAmountChangedEvent(250),
            () => EventManager.MetaUIKeyAmountChangedEvent(4), EventManager.ResetDailyProgressEvent,
        };
        // Record.Exception returns null when nothing was thrown. The count afterwards shows that
        // raising adds no subscribers.
        foreach (var raise in raises) Assert.Null(Record.Exception(raise));
        Assert.Equal(0, EventManager.SubscriberCount());
    }

    [Fact]
    public void A_raise_delivers_over_the_list_as_it_was_when_it_began()
    {
        var calls = new List<string>();
        // Declared before it is assigned because the lambda refers to its own variable in order to
        // unsubscribe itself.
        Action? self = null;
        Action other = () => calls.Add("other");
        Action late = () => calls.Add("late");
        self = () =>
        {
            calls.Add("self");
            EventManager.OnWin -= self;   // itself
            EventManager.OnWin -= other;  // a later handler
            EventManager.OnWin += late;   // a new one
        };
        EventManager.OnWin += self;
        EventManager.OnWin += other;
        try
        {
            // The first raise still calls "other", although "self" has just removed it, and does
            // not yet call "late". The changes show only in the second raise, where "late" is
            // alone.
            EventManager.WinEvent();
            Assert.Equal(new[] { "self", "other" }, calls);
            calls.Clear();
            EventManager.WinEvent();
            Assert.Equal(new[] { "late" }, calls);
        }
        finally
        {
            // Removing a handler that is already gone has no effect, so the clean-up works
            // wherever the test stopped.
            EventManager.OnWin -= self;
            EventManager.OnWin -= other;
            EventManager.OnWin -= late;
        }
    }

    [Fact]
    public void A_handler_subscribed_twice_runs_twice_and_one_unsubscribe_leaves_one()
    {
        var count = 0;
        Action handler = () => count++;
        EventManager.OnUpgradeStart += handler;
        EventManager.OnUpgradeStart += handler;
        // Landing is what raises OnUpgradeStart. Two subscriptions bring the count to 2, the one
        // left after a removal brings it to 3, and with none left it stays at 3.
        EventManager.AircraftLandedEvent();
        Assert.Equal(2, count);
        EventManager.OnUpgradeStart -= handler;
        EventManager.AircraftLandedEvent();
        Assert.Equal(3, count);
        EventManager.OnUpgradeStart -= handler;
        EventManager.OnUpgradeStart -= handler; // not subscribed any more: no effect
        EventManager.AircraftLandedEvent();
        Assert.Equal(3, count);
    }

    [Fact]
    public void Raise_operations_named_after_moments_reach_their_events()
    {
        // One list for all handlers, so the final comparison checks the order as well as the
        // pairing.
        var seen = new List<string>();
        Action a = () => seen.Add(nameof(EventManager.OnUpgradeStart));
        Action b = () => seen.Add(nameof(EventManager.OnUpgradeEnd));
        Action c = () => seen.Add(nameof(EventManager.OnAircraftTakeOff));
        Action<int> coins = total => seen.Add($"coins {total}");
        EventManager.OnUpgradeStart += a;
        EventManager.OnUpgradeEnd += b;
        EventManager.OnAircraftTakeOff += c;
        EventManager.OnMetaUICoinAmountChanged += coins;
        try
        {
            // The names differ between the two sides: landing raises OnUpgradeStart, the start of
            // take-off raises OnUpgradeEnd, and only the end of take-off raises OnAircraftTakeOff.
            // The coin event also passes its total on to the handler.
            EventManager.AircraftLandedEvent();
            EventManager.AircraftTakeOffStartEvent();
            EventManager.AircraftTakeOffEndEvent();
            EventManager.MetaUICoinAmountChangedEvent(250);
            Assert.Equal(new[] { "OnUpgradeStart", "OnUpgradeEnd", "OnAircraftTakeOff", "coins 250" }, seen);
        }
        finally
        {
            EventManager.OnUpgradeStart -= a;
            EventManager.OnUpgradeEnd -= b;
            EventManager.OnAircraftTakeOff -= c;
            EventManager.OnMetaUICoinAmountChanged -= coins;
        }
    }
}
