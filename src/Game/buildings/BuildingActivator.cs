using System.Globalization;
using Engine;
using Engine.Rendering;

/// <summary>
/// Reveals parts of a player building once the player's level reaches the building's minimum level.
/// A building the player can already build at the start shows its parts on the first frame (the
/// player starts at level 1, which is never "reached"). Until then the type label reads the level
/// needed; from then on a spawner's label names its building type and its sign shows its unit icon.
/// Enemy buildings drop this component.
/// </summary>
public sealed class BuildingActivator : Component
{
    public GameObject[] partsToActivate = Array.Empty<GameObject>();
    public WorldLabel? buildngTypeTxt;
    [ContentIgnore] public int activationLevel;

    InGameExpController? experience;
    BuildingBase? building;
    bool activated;

    public bool IsActivated => activated;

    protected override void Start()
    {
        if (Tag.Contains(ConstantContainer.EnemyTag, StringComparison.Ordinal))
        {
            World.Destroy(this);
            return;
        }
        building = GetComponent<BuildingBase>();
        activationLevel = building?.MinPlayerLevelToBuild ?? 1;
        if (buildngTypeTxt != null) buildngTypeTxt.text = "LEVEL " + activationLevel.ToString(CultureInfo.InvariantCulture);
        building?.RotateBuildingInfoSign();
        experience = GameManager.instance?.InGameExpController;
        if (experience != null && experience.PlayerLevel >= activationLevel)
        {
            Activate();
            return;
        }
        if (experience != null) experience.CurrentLevelChangedEvent += OnLevelChanged;
    }

    protected override void OnDestroy()
    {
        if (experience != null) experience.CurrentLevelChangedEvent -= OnLevelChanged;
    }

    void OnLevelChanged(int level)
    {
        if (level == activationLevel) Activate();
    }

    void Activate()
    {
        activated = true;
        ShowUnitKind();
        foreach (var part in partsToActivate) part?.SetActive(true);
        if (experience != null) experience.CurrentLevelChangedEvent -= OnLevelChanged;
        Enabled = false;
    }

    /// <summary>A spawner that changed its kind after activation (an equipped card) shows the new one.</summary>
    public void Refresh()
    {
        if (activated) ShowUnitKind();
    }

    void ShowUnitKind()
    {
        if (building is not IUnitMaker maker) return;
        maker.ShowUnitIcon();
        // The kind's name is a key ("Barracks"); shown, it reads as every other world label does, in capitals.
        if (buildngTypeTxt != null) buildngTypeTxt.text = maker.BuildingTypeName.ToUpperInvariant();
    }
}
