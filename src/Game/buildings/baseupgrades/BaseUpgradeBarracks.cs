using Engine.Content;

/// <summary>A site whose first press puts up a barracks (a unit spawner) and whose later presses level it.</summary>
public sealed class BaseUpgradeBarracks : BaseUpgrade
{
    public Prefab? barracksTemplate;

    public override void CheckContent(ContentCheck check)
    {
        base.CheckContent(check);
        if (barracksTemplate == null) check.Fail(nameof(barracksTemplate), "expected a template");
    }

    public override void Upgrade()
    {
        if (!CanUpgrade()) return;
        // No parent and the template's own tag, as the barracks stands on its own.
        if (currentUpgradeCount == 0) buildingToUpgrade = Create<BuildingBase>(barracksTemplate, null, null);
        else buildingToUpgrade?.UpgradeBuilding();
        FinishUpgrade();
    }
}
