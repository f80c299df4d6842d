using Engine.Content;

/// <summary>A site whose first press puts up a factory under the player's base and whose later presses level it.</summary>
public sealed class BaseUpgradeFactory : BaseUpgrade
{
    public Prefab? factoryTemplate;

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        if (factoryTemplate == null) check.Fail(nameof(factoryTemplate), "expected a template");
    }

    public override void Upgrade()
    {
        if (!CanUpgrade()) return;
        if (currentUpgradeCount == 0) buildingToUpgrade = Create<BuildingBase>(factoryTemplate, playerBaseHolder, ConstantContainer.PlayerUnitTag);
        else buildingToUpgrade?.UpgradeBuilding();
        FinishUpgrade();
    }
}
