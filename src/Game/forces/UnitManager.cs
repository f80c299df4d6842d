using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>A unit kind's side materials: blue for the player, red for the enemy.</summary>
public sealed class UnitMaterialInfo
{
    public EUnitType unitType;
    public Material? unitMaterialBlue;
    public Material? unitMaterialRed;
    public Material? unitMaterialMetallic;
}

/// <summary>The icon (a theme icon name) shown for a unit kind on building signs.</summary>
public sealed class UnitIconData
{
    public EUnitType unitType;
    public string? unitIcon;
}

/// <summary>One unit template and the kind it makes (the kind of the template's <see cref="LandUnit"/>).</summary>
public sealed class UnitTemplateInfo
{
    public EUnitType unitType;
    public Prefab? template;
}

/// <summary>
/// The scene's unit templates (soldiers first, then mechs, in the order content lists them), their
/// side materials, their sign icons with the sides' icon colours, and the commander template.
/// </summary>
public sealed class UnitManager : Component, IContentChecked
{
    static readonly SceneSingleton<UnitManager> slot = new();
    public static UnitManager? Instance => slot.Current;

    /// <summary>The soldiers' templates, then <see cref="mechUnits"/>: the first of a kind is the one used.</summary>
    public List<UnitTemplateInfo> units = new();
    public List<UnitTemplateInfo> mechUnits = new();
    public List<UnitMaterialInfo> unitMaterialsList = new();
    public List<UnitIconData> unitIconData = new();
    public Color playerIconColor = new(0.24f, 0.55f, 1f, 1f);
    public Color enemyIconColor = new(1f, 0.29f, 0.24f, 1f);
    public Prefab? commanderTemplate;

    readonly List<UnitTemplateInfo> templates = new();

    public Color PlayerIconColor => playerIconColor;
    public Color EnemyIconColor => enemyIconColor;
    public Prefab? CommanderTemplate => commanderTemplate;

    public void CheckContent(ContentCheck check)
    {
        if (commanderTemplate == null) check.Fail(nameof(commanderTemplate), "expected the commander prefab");
    }

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        templates.Clear();
        templates.AddRange(units);
        templates.AddRange(mechUnits);
    }

    protected override void OnDestroy() => slot.Release(this);

    public Prefab? GetUnitByType(EUnitType unitType)
    {
        foreach (var t in templates) if (t.unitType == unitType && t.template != null) return t.template;
        return null;
    }

    /// <summary>The icon of the first record of the kind; null when there is none.</summary>
    public string? GetUnitIconByType(EUnitType eUnitType)
    {
        foreach (var d in unitIconData) if (d.unitType == eUnitType) return d.unitIcon;
        return null;
    }

    public UnitMaterialInfo? GetUnitMaterials(EUnitType unitType)
    {
        foreach (var m in unitMaterialsList) if (m.unitType == unitType) return m;
        return null;
    }
}
