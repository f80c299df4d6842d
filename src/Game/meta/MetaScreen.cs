using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public enum EMetaPanel { None, Inventory, Store, Chest, Quests, Upgrade, Tutorial }

/// <summary>
/// The meta screen: the wallet bar (coins, keys), the tabs that slide the cards panel (equip slots and
/// upgrade pop-up), the map and the store side by side, the objectives overlay (daily quests) and the
/// chest opening, all built in code on canvases of their own above the overworld. On its first frame it loads the wallet and
/// the quests and checks for a new day; every second (real time) it checks midnight again. Embarking
/// through the play button copies the equipped cards into the level's records.
/// </summary>
public sealed partial class MetaScreen : Component
{
    public PlayerMetaData? playerMetaDataSO;
    public DailyQuestMetaData? dailyQuestMetaDataSO;
    public DailyQuestsUIData? dailyQuestsUIDataSO;
    public ChestPoolsSO? chestPools;
    public StoreOffersSO? storeOffers;
    public AircraftProgress? aircraftProgressSO;
    public EquippedUnitsSO? equippedUnitsSO;
    /// <summary>The coin ad button's daily counts; without it the screen has no coin ad button.</summary>
    public AdManagerSO? adManagerSO;
    public UiButton? embarkButton;
    /// <summary>The level-end chest's pending flag; the chest opens on the first frame while it is set.</summary>
    public EndGameUnlockablesSO? endGameUnlockablesSO;
    public EChestType defaultChestType = EChestType.ECT_Epic1;
    /// <summary>The game's level count (the level-end chest is the one of the level just won).</summary>
    public LevelProgress? currentLevelSO;
    public int sortOrder = 20;
    /// <summary>Closes what lies above every panel here (the settings); true when it closed something, so Esc and B close that first.</summary>
    [ContentIgnore] public Func<bool>? BackAbove;

    /// <summary>Developer option (--show-meta-panel): the panel opened on the first frame, for screenshots.</summary>
    static readonly WorldLocal<EMetaPanel> developerPanel = new(nameof(DeveloperPanel));
    public static EMetaPanel DeveloperPanel { get => developerPanel.Value; set => developerPanel.Value = value; }

    static readonly SceneSingleton<MetaScreen> slot = new();
    public static MetaScreen? instance => slot.Current;

    [ContentIgnore] public MetaStore? Store;
    /// <summary>The store's draws; by default from the run's seed and the wallet's state, so a seeded run repeats.</summary>
    [ContentIgnore] public Random? random;

    GameObject? canvas, popupCanvas;
    UiButton? lastCloseButton, upgradeCloseButton;

    /// <summary>The upgrade pop-up's close button.</summary>
    public UiButton? UpgradeCloseButton => upgradeCloseButton;
    UiText? coinText, keyText;
    GameObject? inventoryPanel, storePanel, chestPanel, questsPanel, upgradePanel;
    double nextTick;

    public EMetaPanel OpenPanel { get; private set; }

    protected override void Awake() => slot.Take(this);

    protected override void OnDestroy()
    {
        slot.Release(this);
        embarkButton?.OnClick.RemoveListener(OnEmbark);
        if (playerMetaDataSO != null) playerMetaDataSO.OnMetaCardUnlocked -= CardUnlocked;
        EventManager.OnMetaUICoinAmountChanged -= CoinsChanged;
        EventManager.OnMetaUIKeyAmountChanged -= KeysChanged;
    }

    protected override void Start()
    {
        if (playerMetaDataSO == null || chestPools == null) return;
        playerMetaDataSO.LoadData();
        // As if the saved unit cards had been equipped again with their buttons: they take turns from the left slot.
        NextUnitSlot = playerMetaDataSO.equippedCardsList.Count(c => c?.cardType == EMetaCardType.EMCT_Unit) % 2 == 1 ? 2 : 0;
        if (dailyQuestMetaDataSO != null)
        {
            dailyQuestMetaDataSO.LoadData();
            dailyQuestMetaDataSO.CheckNewDay();
        }
        // Not HashCode: it differs from process to process.
        random ??= new Random(unchecked(World.Seed * 7919 + (currentLevelSO?.CurrentLevel ?? 0) * 104729 + (int)playerMetaDataSO.coins * 31 + (int)playerMetaDataSO.keys));
        Store = new MetaStore(playerMetaDataSO, chestPools, dailyQuestMetaDataSO, random);
        Store.ChestOpened += ShowChest;
        playerMetaDataSO.OnMetaCardUnlocked += CardUnlocked;
        EventManager.OnMetaUICoinAmountChanged += CoinsChanged;
        EventManager.OnMetaUIKeyAmountChanged += KeysChanged;
        embarkButton?.OnClick.AddListener(OnEmbark);
        Build();
        OpenLevelEndChest();
        if (DeveloperPanel != EMetaPanel.None) ShowDeveloperPanel(DeveloperPanel);
    }

    /// <summary>
    /// The chest of a won level: granted and saved in one batch, and only then is the pending flag cleared,
    /// so a quit or a failed save anywhere before leaves it due for the next visit.
    /// </summary>
    void OpenLevelEndChest()
    {
        if (endGameUnlockablesSO is not { CanOpenChest: true } flag || Store == null) return;
        var won = Math.Max(1, (currentLevelSO?.CurrentLevel ?? 2) - 1);
        var result = Store.OpenLevelEnd(defaultChestType, won);
        if (result == EStorePurchase.Failed) return;
        if (result == EStorePurchase.NoChest) Log.Warning($"No level-end chest for level {won} in the {defaultChestType} pool; the chest is dropped.");
        flag.CanOpenChest = false;
        if (result == EStorePurchase.Opened)
            AnalyticsEventManager.instance?.FireAttributionEventByName("Level End Chest", "currentLevel", (won + 1).ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetButtonDown(GamepadButton.B)) Back();
        // Midnight is a real-time boundary: whatever the gap since the last check, a new date resets once.
        var now = World.Time.RealTime;
        if (now < nextTick || dailyQuestMetaDataSO == null) return;
        nextTick = now + 1.0;
        if (dailyQuestMetaDataSO.Tick()) RefreshAll();
        else if (OpenPanel == EMetaPanel.Quests) RefreshTimeLeft();
        RefreshCountdown();
    }

    void OnEmbark()
    {
        dailyQuestMetaDataSO?.EmptyActionsDict();
        if (playerMetaDataSO == null) return;
        Embark.CopyEquipped(playerMetaDataSO, aircraftProgressSO, equippedUnitsSO);
        Embark.SendEquipEvents(playerMetaDataSO);
    }

    void CardUnlocked(MetaCardBaseSO card)
    {
        if (OpenPanel == EMetaPanel.Inventory) RefreshInventory();
    }

    void CoinsChanged(int total) { if (coinText != null) coinText.Text = total.ToString(CultureInfo.InvariantCulture); RefreshAffordability(); }

    void KeysChanged(int total) { if (keyText != null) keyText.Text = total.ToString(CultureInfo.InvariantCulture); RefreshAffordability(); }

    void RefreshAffordability()
    {
        if (OpenPanel == EMetaPanel.Store) RefreshStore();
    }

    void RefreshAll()
    {
        switch (OpenPanel)
        {
            case EMetaPanel.Inventory: RefreshInventory(); break;
            case EMetaPanel.Store: RefreshStore(); break;
            case EMetaPanel.Quests: RefreshQuests(); break;
        }
    }

    void Build()
    {
        var w = World;
        canvas = w.CreateObject("MetaEconomyCanvas", Transform);
        var c = canvas.AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        var root = canvas.AddComponent<UiRect>();
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;

        // Pop-ups (upgrade, objectives, chest) above the tabs.
        popupCanvas = w.CreateObject("MetaPopupCanvas", Transform);
        popupCanvas.AddComponent<Canvas>().sortOrder = sortOrder + 2;
        var popRect = popupCanvas.AddComponent<UiRect>();
        popRect.anchorMin = Vector2.Zero;
        popRect.anchorMax = Vector2.One;

        // Wallet bar and tabs, on a canvas of their own above the panels so they stay in sight.
        var bar = w.CreateObject("WalletBar", Transform);
        bar.AddComponent<Canvas>().sortOrder = sortOrder + 1;
        var barRect = bar.AddComponent<UiRect>();
        barRect.anchorMin = Vector2.Zero;
        barRect.anchorMax = Vector2.One;
        var coins = MetaUi.Box(w, bar.Transform, "CoinPill", new Vector2(0f, 1f), new Vector2(230f, -70f), new Vector2(360f, 100f), UiStyle.Dark);
        MetaUi.Icon(w, coins.Transform, "Icon", GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 80f);
        coinText = MetaUi.Text(w, coins.Transform, "Value", "0", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(260f, 90f), 60f);
        var keys = MetaUi.Box(w, bar.Transform, "KeyPill", new Vector2(1f, 1f), new Vector2(-230f, -70f), new Vector2(360f, 100f), UiStyle.Dark);
        MetaUi.Icon(w, keys.Transform, "Icon", GameIcons.Key, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 80f);
        keyText = MetaUi.Text(w, keys.Transform, "Value", "0", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(260f, 90f), 60f);
        coinText.Text = playerMetaDataSO!.coins.ToString(CultureInfo.InvariantCulture);
        keyText.Text = playerMetaDataSO.keys.ToString(CultureInfo.InvariantCulture);

        // The coin ad buttons (the map's top left, the settings button holds the top right; the store's and the
        // upgrade pop-up's are built with their panels): a watched ad's coins go into the wallet and are saved at once.
        if (adManagerSO != null)
        {
            adManager = new AdManager { adManagerDataSO = adManagerSO, dailyQuestMetaDataSO = dailyQuestMetaDataSO };
            GameObject.AddComponent(adManager);
            adManager.CoinsEarned += EarnCoins;
            adManager.AdWatched += CoinAdWatched;
        }

        BuildTabs(bar.Transform);
        if (dailyQuestMetaDataSO != null) BuildCountdown(bar.Transform);

        if (adManager != null)
        {
            var overworldAd = CoinAdButton(bar.Transform, "OverworldAdButton", new Vector2(0f, 1f), new Vector2(170f, -340f), new Vector2(260f, 110f), showCoins: false);
            if (overworldAd != null) mapExtras.Add(overworldAd.GameObject);
        }
    }

    AdManager? adManager;

    /// <summary>
    /// A coin ad button with its ads left today below it. Its name picks its ad and its coins in the ad
    /// settings; with <paramref name="showCoins"/> its label shows the coins ("+75"), else "FREE".
    /// </summary>
    AdButtonUI? CoinAdButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool showCoins = true)
    {
        if (adManager == null) return null;
        var w = World;
        var button = MetaUi.Button(w, parent, name, "FREE", anchor, position, size, UiStyle.Success, () => { }, GameIcons.Video, 44f);
        var ad = button.GameObject.AddComponent<AdButtonUI>();
        ad.button = button;
        if (showCoins && button.Transform.Find("Label")?.GameObject.GetComponent<UiText>() is { } coins)
        {
            coins.format = "+{0}";
            ad.adCoinAmountTxt = coins;
        }
        ad.dailyUsageAmountTxt = MetaUi.Text(w, button.Transform, "Left", "", MetaUi.Bottom, new Vector2(0f, -30f), new Vector2(size.X - 20f, 44f), 32f, UiTheme.TextMuted);
        ad.dailyUsageAmountTxt.format = "{0} LEFT TODAY";
        adManager.AddButton(ad);
        return ad;
    }

    // The coins may now pay for what was short: the open panel shows it.
    void CoinAdWatched(AdButtonUI button)
    {
        if (OpenPanel == EMetaPanel.Upgrade && upgradeCard != null && upgradePanel.Exists()) ShowUpgrade(upgradeCard);
        else if (OpenPanel == EMetaPanel.Store) RefreshStore();
    }

    /// <summary>Coins from a watched coin ad: granted and saved together.</summary>
    public void EarnCoins(uint coins)
    {
        if (playerMetaDataSO == null || coins == 0) return;
        playerMetaDataSO.ChangeCointCount(coins);
        playerMetaDataSO.WriteData();
    }

    /// <summary>A full-screen panel: a dark backdrop that takes every press, a window with a title and a close button.</summary>
    GameObject Window(string name, string title, float height, out Transform body, Transform? parent = null)
    {
        var w = World;
        var backdrop = UiBuild.Span(w, parent ?? popupCanvas!.Transform, name, Vector2.Zero, Vector2.One);
        UiBuild.Image(backdrop, UiStyle.Overlay, Color.White, raycast: true);
        var window = MetaUi.Box(w, backdrop.Transform, "Window", MetaUi.Middle, new Vector2(0f, -20f), new Vector2(1000f, height), UiStyle.Panel, raycast: true);
        var header = MetaUi.Box(w, window.Transform, "Header", MetaUi.Top, new Vector2(0f, -10f), new Vector2(760f, 130f), UiStyle.Primary);
        UiBuild.Label(w, header.Transform, "Title", title, 72f, UiTheme.Text);
        lastCloseButton = MetaUi.Button(w, window.Transform, "Close", "", new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(120f, 120f), UiStyle.Danger, () => Close(backdrop));
        MetaUi.Icon(w, window.Transform.GetChild(window.Transform.ChildCount - 1), "X", GameIcons.Close, MetaUi.Middle, Vector2.Zero, 70f);
        body = window.Transform;
        return backdrop;
    }

    void Close(GameObject panel)
    {
        if (panel == upgradePanel) { panel.SetActive(false); inventoryPanel?.SetActive(true); UpgradeClosed?.Invoke(); OpenPanel = EMetaPanel.Inventory; RefreshInventory(); return; }
        if (panel == chestPanel) { panel.SetActive(false); CloseChest(); return; }
        if (panel == questsPanel) { ObjectivesCloseBTNOnClick(); return; }
        // The tab panels close back to the map.
        OverworldBTNOnClick();
    }

    /// <summary>Esc or the gamepad's B: closes the top-most panel, one layer a press, the way its close button does.</summary>
    public void Back()
    {
        if (BackAbove?.Invoke() == true) return;
        switch (OpenPanel)
        {
            case EMetaPanel.Upgrade when upgradePanel != null: Close(upgradePanel); break;
            case EMetaPanel.Chest when chestPanel != null: Close(chestPanel); break;
            case EMetaPanel.Quests when questsPanel != null: Close(questsPanel); break;
            case EMetaPanel.Inventory or EMetaPanel.Store: OverworldBTNOnClick(); break;
        }
    }

    /// <summary>Shows one panel at once, without the slide (the developer option and tests).</summary>
    public void Show(EMetaPanel panel)
    {
        upgradePanel?.SetActive(false);
        inventoryPanel?.SetActive(true);
        switch (panel)
        {
            case EMetaPanel.Inventory: SnapTo(EActiveUI.EAUI_Invertory); break;
            case EMetaPanel.Store: SnapTo(EActiveUI.EAUI_Store); break;
            case EMetaPanel.Quests: ObjectivesBTNOnClick(); break;
            default: SnapTo(EActiveUI.EAUI_Overworld); break;
        }
    }

    void ShowDeveloperPanel(EMetaPanel panel)
    {
        switch (panel)
        {
            case EMetaPanel.Chest:
                Store!.OpenLevelEnd(EChestType.ECT_Epic1, 1);
                break;
            case EMetaPanel.Tutorial:
                // What the first level's win leaves: its chest granted (shown closed), the tutorial to follow.
                Store!.OpenLevelEnd(defaultChestType, 1);
                CloseChest();
                break;
            case EMetaPanel.Upgrade:
                Show(EMetaPanel.Inventory);
                var card = playerMetaDataSO!.metaCardList.FirstOrDefault(c => c.cardType == EMetaCardType.EMCT_Unit) ?? playerMetaDataSO.metaCardList.FirstOrDefault();
                if (card != null) ShowUpgrade(card);
                break;
            default:
                Show(panel);
                break;
        }
    }

    static string Number(long v) => v.ToString(CultureInfo.InvariantCulture);
}
