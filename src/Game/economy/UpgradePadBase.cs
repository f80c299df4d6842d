using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// A pad the pilot stands on to buy the next level of something (<see cref="IUpgradeTarget"/>): a cost
/// label, a level label, a ring that fills as hammers are paid, a light when the hammers cover what is
/// still owed, and payment hammer by hammer through the <see cref="WithdrawResources"/> on the same
/// object, coins flying from the HUD's hammer counter. Presence is the pilot's recorded position inside
/// the pad's volume, tested on one frame in <see cref="frameCount"/>, and only with the finger lifted.
/// The price of level n + 1 is <see cref="initialUpgradeCost"/> + <see cref="costIncreasePerUpgrade"/> × n.
/// Derived pads choose the target and when the pad shows.
/// </summary>
public abstract class UpgradePadBase : Component, IContentChecked
{
    public PositionValueSO? playerPositionDataSO;
    public int initialUpgradeCost = 5;
    public int costIncreasePerUpgrade = 1;
    public int frameCount = 10;
    /// <summary>The volume the pilot must stand in, centred on the pad.</summary>
    public Vector3 volumeSize = new(4.2f, 4f, 4.2f);
    /// <summary>The pad's model (volume and model switch together).</summary>
    public GameObject? childModelGO;
    /// <summary>The labels and the ring.</summary>
    public GameObject? childUIGO;
    public WorldLabel? costLabel;
    public WorldLabel? levelLabel;
    public WorldLabel? noMoneyLabel;
    public WorldProgressRing? progressRing;
    /// <summary>Lit when the hammers cover what is still owed.</summary>
    public MeshRenderer? lightRenderer;
    public Color idleColor = new(0.9f, 0.91f, 0.93f, 1f);
    public Color affordableColor = new(0.3f, 0.85f, 0.45f, 1f);
    public string costPrefix = "";
    public string levelPrefix = "LV.";
    /// <summary>Depth in front of the camera at which coins leave the HUD counter.</summary>
    public float coinStartDepth = 15f;
    public float coinHeight = 1.5f;

    [ContentIgnore] public int currentUpgradeCost;
    [ContentIgnore] public bool bIsPlayerInside;

    protected WithdrawResources? withdrawResourcesComponent;
    protected IUpgradeTarget? target;
    bool volumeOn;
    bool subscribed;
    int shownCost = -1;
    int shownLevel = -1;
    Func<Vector3?>? coinStart;

    public IUpgradeTarget? Target => target;
    public bool IsVolumeOn => volumeOn;
    public WithdrawResources? Withdraw => withdrawResourcesComponent;
    /// <summary>Hammers still owed for the level being bought.</summary>
    public int RemainingCost => withdrawResourcesComponent is { CurrentCost: > 0f } w ? (int)MathF.Ceiling(w.CurrentCost) : currentUpgradeCost;

    public virtual void CheckContent(ContentCheck check)
    {
        check.Range(frameCount, 1, 1000, nameof(frameCount));
        check.Range(initialUpgradeCost, 1, 100000, nameof(initialUpgradeCost));
        check.Range(costIncreasePerUpgrade, 0, 100000, nameof(costIncreasePerUpgrade));
        if (playerPositionDataSO == null) check.Fail(nameof(playerPositionDataSO), "expected the pilot's position asset");
    }

    protected override void Awake()
    {
        withdrawResourcesComponent = GetComponent<WithdrawResources>();
        childModelGO ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        childUIGO ??= Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;
        // The pad template's layout, by name, unless content points elsewhere.
        var ui = childUIGO?.Transform;
        costLabel ??= ui?.Find("Cost")?.GameObject.GetComponent<WorldLabel>();
        levelLabel ??= ui?.Find("Level")?.GameObject.GetComponent<WorldLabel>();
        noMoneyLabel ??= ui?.Find("NoMoney")?.GameObject.GetComponent<WorldLabel>();
        progressRing ??= ui?.Find("Ring")?.GameObject.GetComponent<WorldProgressRing>();
        lightRenderer ??= childModelGO?.Transform.Find("Light")?.GameObject.GetComponent<MeshRenderer>();
        coinStart = CoinStart;
    }

    protected override void Start()
    {
        target = ResolveTarget();
        currentUpgradeCost = PriceFor(target?.CurrentLevel ?? 0);
        if (withdrawResourcesComponent != null && target != null)
        {
            withdrawResourcesComponent.InitializeComponent(target.MaxLevel);
            withdrawResourcesComponent.SetCoinStart(coinStart);
            withdrawResourcesComponent.upgradeEvent += UpgradeTargetComponent;
            withdrawResourcesComponent.withdrawTickEvent += SetCurrentCostText;
            withdrawResourcesComponent.noMoneyEvent += SetNoMoneyTextVisibility;
            target.OnReachMax += LevelReachedMaxHandler;
            subscribed = true;
        }
        SetNoMoneyTextVisibility(false);
        RefreshLabels();
        OnPadStart();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        if (withdrawResourcesComponent != null)
        {
            withdrawResourcesComponent.upgradeEvent -= UpgradeTargetComponent;
            withdrawResourcesComponent.withdrawTickEvent -= SetCurrentCostText;
            withdrawResourcesComponent.noMoneyEvent -= SetNoMoneyTextVisibility;
        }
        if (target != null) target.OnReachMax -= LevelReachedMaxHandler;
    }

    /// <summary>The thing this pad raises; found once, on the first frame.</summary>
    protected abstract IUpgradeTarget? ResolveTarget();

    /// <summary>Sets the pad's first visibility; the default shows it at once.</summary>
    protected virtual void OnPadStart()
    {
        SetComponentsActiveState(true);
        SetUpgradeCostUIVisibility(true);
    }

    /// <summary>Where the coins land: the pad itself unless a derived pad sends them to its target.</summary>
    protected virtual System.Numerics.Vector3 CoinDestination => Transform.Position;

    /// <summary>Played once per paid level.</summary>
    protected virtual void PlayUpgradeEffect() { }

    public int PriceFor(int level) => initialUpgradeCost + costIncreasePerUpgrade * level;

    protected override void Update()
    {
        if (target == null || withdrawResourcesComponent == null) return;
        if (volumeOn && World.Time.FrameCount % frameCount == 0) TestPresence();
        if (childUIGO == null || childUIGO.ActiveInHierarchy) RefreshLabels();
    }

    void TestPresence()
    {
        var p = playerPositionDataSO?.position ?? Vector3.Zero;
        var pilot = GameManager.instance?.PlayerController;
        var inside = pilot != null && pilot.GameObject.ActiveInHierarchy && new Engine.Physics.Bounds(Transform.Position + new Vector3(0f, volumeSize.Y * 0.5f - 0.5f, 0f), volumeSize).Contains(p);
        if (inside && !bIsPlayerInside)
        {
            if (InputManager.Instance?.IsTouchContinues() == true) return;
            bIsPlayerInside = true;
            StartWithdrawResource();
        }
        else if (!inside && bIsPlayerInside)
        {
            bIsPlayerInside = false;
            StopWithdrawResource();
            SetNoMoneyTextVisibility(false);
        }
    }

    public void StartWithdrawResource()
    {
        if (withdrawResourcesComponent == null || target == null) return;
        withdrawResourcesComponent.CurrentLevel = target.CurrentLevel;
        withdrawResourcesComponent.CurrentUpgradeCost = currentUpgradeCost;
        var pilot = GameManager.instance?.PlayerController?.GameObject;
        withdrawResourcesComponent.StartWithdrawResources(pilot, CoinDestination + new Vector3(0f, coinHeight, 0f));
    }

    public void StopWithdrawResource()
    {
        if (withdrawResourcesComponent == null || target == null) return;
        withdrawResourcesComponent.CurrentLevel = target.CurrentLevel;
        withdrawResourcesComponent.StoptWithdrawResources();
    }

    /// <summary>The withdrawal's callback for a fully paid level.</summary>
    public void UpgradeTargetComponent()
    {
        if (target == null || withdrawResourcesComponent == null) return;
        target.ApplyPaidLevel();
        UpgradeSounds.LevelBought(Transform.Position);
        PlayUpgradeEffect();
        currentUpgradeCost = PriceFor(target.CurrentLevel);
        withdrawResourcesComponent.CurrentLevel = target.CurrentLevel;
        withdrawResourcesComponent.CurrentUpgradeCost = currentUpgradeCost;
        RefreshLabels();
    }

    public void SetCurrentCostText(float amount) => RefreshLabels();

    public void SetNoMoneyTextVisibility(bool bIsVisible)
    {
        if (noMoneyLabel != null && noMoneyLabel.GameObject.ActiveSelf != bIsVisible) noMoneyLabel.GameObject.SetActive(bIsVisible);
    }

    /// <summary>The pad's volume and model.</summary>
    public void SetComponentsActiveState(bool bIsActive)
    {
        volumeOn = bIsActive;
        if (!bIsActive && bIsPlayerInside)
        {
            bIsPlayerInside = false;
            StopWithdrawResource();
        }
        childModelGO?.SetActive(bIsActive);
    }

    public void SetUpgradeCostUIVisibility(bool bIsVisible) => childUIGO?.SetActive(bIsVisible);

    /// <summary>The target reached its top level: the pad is gone for the rest of the level.</summary>
    public virtual void LevelReachedMaxHandler()
    {
        if (bIsPlayerInside) StopWithdrawResource();
        bIsPlayerInside = false;
        GameObject.SetActive(false);
    }

    void RefreshLabels()
    {
        var remaining = RemainingCost;
        if (costLabel != null && remaining != shownCost)
        {
            shownCost = remaining;
            costLabel.text = costPrefix + remaining.ToString(CultureInfo.InvariantCulture);
        }
        var level = target?.CurrentLevel ?? 0;
        if (levelLabel != null && level != shownLevel)
        {
            shownLevel = level;
            levelLabel.text = levelPrefix + level.ToString(CultureInfo.InvariantCulture);
        }
        if (progressRing != null)
            progressRing.FillAmount = currentUpgradeCost > 0 ? 1f - (float)remaining / currentUpgradeCost : 0f;
        var affordable = (GameManager.instance?.PlayerHammerCnt ?? 0) >= remaining;
        if (lightRenderer != null)
        {
            var c = affordable ? affordableColor : idleColor;
            if (!lightRenderer.color.Equals(c)) lightRenderer.color = c;
        }
    }

    Vector3? CoinStart() => HudPoint.WorldPoint(World, LevelHud.Current?.HammerUI, coinStartDepth);
}
