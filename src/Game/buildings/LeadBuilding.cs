using Engine;

/// <summary>Announces that the player's lead building went up; bound to a button or event in the level's content.</summary>
public sealed class LeadBuilding : Component
{
    public void BroadcastUpgrade() => EventManager.LeadBuildingBuildedEvent();
}
