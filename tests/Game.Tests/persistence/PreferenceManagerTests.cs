/*
 * Adds PreferenceManager to two objects of one world and steps it, checking that the first stays
 * the static instance, the second's object goes, and destroying the first clears the instance.
 */
using Engine;

public sealed class PreferenceManagerTests
{
    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        var world = new World { ThrowOnCallbackException = true };
        var first = world.CreateObject("prefs").AddComponent<PreferenceManager>();
        var secondObject = world.CreateObject("prefs again");
        secondObject.AddComponent<PreferenceManager>();
        world.Step(0.02f);

        Assert.Same(first, PreferenceManager.instance);
        Assert.False(secondObject.Exists());

        world.Destroy(first.GameObject);
        world.Step(0.02f);
        Assert.Null(PreferenceManager.instance);
    }
}
