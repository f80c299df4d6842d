using Engine;
using Engine.UI;

/// <summary>
/// Buttons that only the remote flag unlocks: on the first frame, while the flag is off, each button is made
/// unusable and every object beneath it whose name contains "Lock" is shown. With the flag on nothing changes.
/// </summary>
public sealed class RemoteConfigButtonLock : Component
{
    public List<UiButton> lockedButtons = new();

    protected override void Start()
    {
        if (RemoteConfigManager.IsVeskTest) return;
        foreach (var button in lockedButtons)
        {
            if (!button.Exists()) continue;
            button.interactable = false;
            ShowLocks(button.Transform);
        }
    }

    static void ShowLocks(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name.Contains("Lock", StringComparison.Ordinal)) child.GameObject.SetActive(true);
            ShowLocks(child);
        }
    }
}
