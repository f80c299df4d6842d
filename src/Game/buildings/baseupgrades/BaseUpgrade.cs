using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// A button-driven construction site of the player's base. While the pilot stands in its volume the
/// info panel (the button's parent) shows the presses made, the presses allowed and the next price;
/// each press the player can afford pays the whole price in gathered metal at once and either puts up
/// the building (first press) or raises its level (later presses). Prices grow by
/// <see cref="costIncreaseRatePerUpgrade"/> of themselves: 1, 1.5, 2.25 with the defaults.
///
/// A press never lifts the building past its last level: once the building is at its top (or has
/// fallen) the site takes no more money, whatever <see cref="maxUpgradeCount"/> allows.
///
/// Lifecycle: Start runs <see cref="Init"/> (hide the panel, write the texts, wire the button, own the
/// volume); OnEnable/OnDisable follow the take-off event, which hides the panel.
/// </summary>
public abstract class BaseUpgrade : Component, IContentChecked
{
    public Transform? spawnPos;
    public Transform? playerBaseHolder;
    public int maxUpgradeCount = 3;
    public float initialUpgradeCost = 1f;
    public float costIncreaseRatePerUpgrade = 0.5f;
    public UiButton? upgradeButton;
    public UiText? maxUpgradeTxt;
    public UiText? currentUpgradeTxt;
    public UiText? currentUpgradeCostTxt;

    [ContentIgnore] public int currentUpgradeCount;
    [ContentIgnore] public float currentUpgradeCost;

    protected BuildingBase? buildingToUpgrade;
    protected GameObject? upgradeInfoCanvas;
    Action? press;
    bool initialized;

    public BuildingBase? BuildingToUpgrade => buildingToUpgrade;

    /// <summary>While set (the first run's building step) the pilot walking in shows no panel; setting it hides a shown one.</summary>
    public bool HeldBack
    {
        get => heldBack;
        set
        {
            heldBack = value;
            if (value) UpgradeEndHandler();
        }
    }

    bool heldBack;
    public GameObject? InfoPanel => upgradeInfoCanvas;
    public bool IsPanelShown => upgradeInfoCanvas != null && upgradeInfoCanvas.ActiveSelf;

    public virtual void CheckContent(ContentCheck check)
    {
        check.Range(maxUpgradeCount, 1, 100, nameof(maxUpgradeCount));
        check.Range(initialUpgradeCost, 0f, 1_000_000f, nameof(initialUpgradeCost));
        check.Range(costIncreaseRatePerUpgrade, 0f, 100f, nameof(costIncreaseRatePerUpgrade));
        if (spawnPos == null) check.Fail(nameof(spawnPos), "expected the transform the building stands at");
        if (upgradeButton == null) check.Fail(nameof(upgradeButton), "expected the site's upgrade button");
    }

    protected override void OnEnable() => EventManager.OnUpgradeEnd += UpgradeEndHandler;

    protected override void OnDisable() => EventManager.OnUpgradeEnd -= UpgradeEndHandler;

    protected override void Start() => Init();

    /// <summary>First-frame set-up: the first price, the hidden panel, the texts, the button's only action, the volume's owner.</summary>
    public void Init()
    {
        if (initialized) return;
        initialized = true;
        currentUpgradeCost = initialUpgradeCost;
        upgradeInfoCanvas = upgradeButton?.Transform.Parent?.GameObject;
        upgradeInfoCanvas?.SetActive(false);
        UpdateInfoTexts();
        if (upgradeButton != null)
        {
            press ??= Upgrade;
            upgradeButton.OnClick.RemoveAllListeners();
            upgradeButton.OnClick.AddListener(press);
        }
        var volume = GetComponentInChildren<BaseUpgradeCollider>(includeInactive: true);
        if (volume != null) volume.owner = this;
    }

    /// <summary>
    /// Whether a press now would buy something: presses left, the building (once made) standing and
    /// below its top level, and enough gathered metal for the price.
    /// </summary>
    public bool CanUpgrade()
    {
        if (currentUpgradeCount >= maxUpgradeCount) return false;
        if (currentUpgradeCount > 0 && !CanRaiseBuilding()) return false;
        var gm = GameManager.instance;
        return gm != null && gm.GatheredResourceAmount >= currentUpgradeCost;
    }

    bool CanRaiseBuilding() => buildingToUpgrade.Exists() && buildingToUpgrade.IsAlive() && buildingToUpgrade.CanLevelUp();

    /// <summary>The button's action: puts up or raises the building when the press can be afforded.</summary>
    public abstract void Upgrade();

    /// <summary>End of every successful press: count it, pay, raise the next price, rewrite the texts.</summary>
    protected void FinishUpgrade()
    {
        currentUpgradeCount++;
        GameManager.instance?.DecreaseResource(currentUpgradeCost);
        currentUpgradeCost += currentUpgradeCost * costIncreaseRatePerUpgrade;
        UpdateInfoTexts();
    }

    /// <summary>Makes the building from a template at the site; the tag is the template's own unless given.</summary>
    protected T? Create<T>(Prefab? template, Transform? parent, string? tag) where T : BuildingBase
    {
        if (template == null || spawnPos == null) return null;
        var go = template.Instantiate(World, spawnPos.Position, spawnPos.Rotation, parent);
        if (tag != null) go.Tag = tag;
        return go.GetComponent<T>();
    }

    public void UpgradeStartHandler()
    {
        if (heldBack) return;
        upgradeInfoCanvas?.SetActive(true);
        RefreshButton();
    }

    public void UpgradeEndHandler() => upgradeInfoCanvas?.SetActive(false);

    public void UpdateInfoTexts()
    {
        maxUpgradeTxt?.SetValue(maxUpgradeCount);
        currentUpgradeTxt?.SetValue(currentUpgradeCount);
        currentUpgradeCostTxt?.SetValue(currentUpgradeCost);
        RefreshButton();
    }

    // The panel greys the button while a press would do nothing, so a site that is spent or too dear
    // reads as such; metal only changes while pickups land, so a look each frame the panel shows is enough.
    protected override void Update()
    {
        if (IsPanelShown) RefreshButton();
    }

    void RefreshButton()
    {
        if (upgradeButton != null) upgradeButton.interactable = CanUpgrade();
    }

    /// <summary>The middle of the site in the ground plane, where the pilot stands to see the panel.</summary>
    public Vector3 SitePosition
    {
        get
        {
            var volume = GetComponentInChildren<BaseUpgradeCollider>(includeInactive: true);
            return (volume?.Transform ?? Transform).Position;
        }
    }
}
