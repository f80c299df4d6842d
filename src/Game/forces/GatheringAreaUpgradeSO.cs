using Engine.Content;

/// <summary>One gathering area's upgrade event, raised for each level its pad sells.</summary>
public sealed class GatheringAreaUpgradeSO : DataAsset
{
    public Action? upgradeEvent;

    public void BroadcastAreaUpgrade() => upgradeEvent?.Invoke();
}
