/*
 * Checks how singleton components appear, disappear and compete for their slot. The first test
 * goes through the game's own static accessors and destroys the holder; the second works on
 * SceneSingleton directly, comparing Claim with Take; the third wakes two copies of a manager and
 * compares event handler counts. Each test builds its own world and shuts it down in a finally
 * block, so a failed assertion doesn't leave a live singleton behind. Make pairs a component with
 * its accessor, and both must name the same type.
 */
using Engine;

namespace Game.Tests.core;

/// <summary>
/// A destroyed singleton stays a non-null reference until its OnDestroy runs at the end of the frame;
/// callers that write <c>Instance?.X</c> must not reach it in between.
/// </summary>
public class SingletonLivenessTests
{
    public static TheoryData<string> Kinds => new() { "GameManager", "SceneSystem", "PoolManager", "GeneralSettings", "PreferenceManager", "CameraManager", "InputManager" };

    /// <summary>
    /// The accessor is returned as a function, not a value, because the test reads it three times
    /// and must see its state at each moment.
    /// </summary>
    static (Component component, Func<object?> current) Make(string kind) => kind switch
    {
        "GameManager" => (new GameManager(), () => GameManager.instance),
        "SceneSystem" => (new SceneSystem(), () => SceneSystem.instance),
        "PoolManager" => (new PoolManager(), () => PoolManager.Instance),
        "GeneralSettings" => (new GeneralSettings(), () => GeneralSettings.instance),
        "PreferenceManager" => (new PreferenceManager(), () => PreferenceManager.instance),
        "CameraManager" => (new CameraManager(), () => CameraManager.Instance),
        "InputManager" => (new InputManager(), () => InputManager.Instance),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_destroyed_singleton_is_gone_at_once(string kind)
    {
        var world = new World();
        try
        {
            var (component, current) = Make(kind);
            var go = world.CreateObject(kind);
            go.AddComponent(component);
            // Adding the component is enough to fill the slot; no frame has run yet.
            Assert.Same(component, current());

            EngineObject.Destroy(go);
            Assert.Null(current());  // before the end of the frame runs its OnDestroy

            // Running and finishing a frame lets OnDestroy happen, after which the slot must still
            // read null.
            world.RunFrame(0.02f);
            world.FinishFrame();
            Assert.Null(current());
        }
        finally { world.Shutdown(); }
    }

    /// <summary>
    /// An empty component, so the slot test sees only what SceneSingleton does and no wake-up logic
    /// of a manager.
    /// </summary>
    sealed class Probe : Component { }

    [Fact]
    public void A_claimed_slot_keeps_the_first_copy_and_removes_later_ones_while_a_taken_one_goes_to_the_last()
    {
        var world = new World();
        try
        {
            var claimed = new SceneSingleton<Probe>();
            var first = world.CreateObject("first").AddComponent<Probe>();
            var second = world.CreateObject("second").AddComponent<Probe>();
            Assert.True(claimed.Claim(first));
            Assert.True(claimed.Claim(first)); // waking again changes nothing
            // A refused claim also destroys the loser's whole game object, as the next check
            // shows, so a caller must stop using it when Claim returns false.
            Assert.False(claimed.Claim(second));
            Assert.False(second.GameObject.Exists());
            Assert.Same(first, claimed.Current);

            claimed.Release(second); // a removed copy cannot free the slot it never held
            Assert.Same(first, claimed.Current);
            EngineObject.Destroy(first.GameObject);
            Assert.Null(claimed.Current);
            // Current hides a destroyed holder while Holds still reports it, so the slot is truly
            // free only after Release.
            Assert.True(claimed.Holds(first)); // until its OnDestroy releases it
            claimed.Release(first);
            Assert.False(claimed.Holds(first));

            var taken = new SceneSingleton<Probe>();
            var older = world.CreateObject("older").AddComponent<Probe>();
            var newer = world.CreateObject("newer").AddComponent<Probe>();
            // Take replaces the holder without destroying it: the older object still exists at the
            // end, unlike the loser of a claim.
            taken.Take(older);
            taken.Take(newer);
            Assert.Same(newer, taken.Current);
            Assert.True(older.GameObject.Exists());
        }
        finally { world.Shutdown(); }
    }

    public static TheoryData<string> Claimed => new() { "GameManager", "SceneSystem", "UIManager", "TDWaveManager", "InGameTutorialManager" };

    [Theory]
    [MemberData(nameof(Claimed))]
    public void A_second_copy_removed_as_it_wakes_joins_nothing_and_leaves_nothing(string kind)
    {
        // Builds a new component on each call, since the test needs two separate copies of the
        // same kind.
        Component Make() => kind switch
        {
            "GameManager" => new GameManager(),
            "SceneSystem" => new SceneSystem(),
            "UIManager" => new UIManager(),
            "TDWaveManager" => new TDWaveManager(),
            "InGameTutorialManager" => new InGameTutorialManager(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var world = new World { ThrowOnCallbackException = true };
        // Read after the world is made, because the handler count belongs to the current world.
        var before = EventManager.SubscriberCount();
        try
        {
            var first = world.CreateObject("first").AddComponent(Make());
            // The first copy may subscribe handlers of its own, so the second is measured against
            // this count and not the earlier one. An equal count afterwards means the removed copy
            // left no handler and took none of the first one's away.
            var withOne = EventManager.SubscriberCount();
            var second = world.CreateObject("second").AddComponent(Make());
            Assert.False(second.GameObject.Exists());
            Assert.Equal(withOne, EventManager.SubscriberCount());
            Assert.True(first.GameObject.Exists());
        }
        finally { world.Shutdown(); }
        // Shutting down must also release whatever the surviving first copy had subscribed.
        Assert.Equal(before, EventManager.SubscriberCount());
    }
}
