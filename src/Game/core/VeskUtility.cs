using System.Collections;
using Engine;

public static class VeskUtility
{
    /// <summary>Calls an action after a delay on the level manager; with no live level manager nothing ever runs.</summary>
    public static void FunctionDelayer(Action action, float delayDuration)
    {
        var manager = GameManager.instance;
        if (!manager.Exists() || !manager.GameObject.ActiveInHierarchy) return;
        manager.StartCoroutine(Delay(action, delayDuration));
    }

    static IEnumerator Delay(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
