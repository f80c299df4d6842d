using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

public enum EActiveUI { EAUI_Overworld = 0, EAUI_Invertory = 1, EAUI_Store = 2 }

/// <summary>
/// The three side-by-side panels: cards one width to the left of the map, the store one width to the
/// right. A tab slides all three (and the map's own load panel) by whole widths; the tabs rest while they
/// slide. The objectives overlay holds the daily quests.
/// </summary>
public sealed partial class MetaScreen
{
    public float uiTransitionDuration = 1f;
    public float buttonIconOnClickYOffset = 90f;
    /// <summary>The map's own interface (the load panel), slid with the others.</summary>
    public UiRect? overworldUI;

    [ContentIgnore] public EActiveUI currentActiveUI = EActiveUI.EAUI_Overworld;

    /// <summary>Raised when the upgrade pop-up is closed (the tutorial listens).</summary>
    public event Action? UpgradeClosed;
    /// <summary>Raised when the upgrade pop-up's upgrade went through.</summary>
    public event Action? CardUpgraded;
    /// <summary>Raised by every tab press that slides (the tutorial listens).</summary>
    public event Action<EActiveUI>? TabOpened;

    [ContentIgnore] public UiButton? overworldBTN, inventoryBTN, storeBTN, objectivesBTN;
    UiRect? inventoryUI, storeUI;
    readonly UiRect?[] tabIcons = new UiRect?[3];
    // Buttons that belong to the map (the coin ad, the quests): shown only on the map tab.
    readonly List<GameObject> mapExtras = new();
    float gameSceneRestrictedWidth = 1080f;
    int slidesRunning;

    public UiRect? InventoryUI => inventoryUI;
    public UiRect? StoreUI => storeUI;
    public bool IsSliding => slidesRunning > 0;

    /// <summary>The panel a tab shows, as <see cref="OpenPanel"/> names it.</summary>
    EMetaPanel TabPanel => currentActiveUI switch
    {
        EActiveUI.EAUI_Invertory => EMetaPanel.Inventory,
        EActiveUI.EAUI_Store => EMetaPanel.Store,
        _ => EMetaPanel.None,
    };

    void BuildTabs(Transform bar)
    {
        var w = World;
        inventoryUI = UiBuild.Span(w, canvas!.Transform, "InventoryUI", Vector2.Zero, Vector2.One).GetComponent<UiRect>();
        storeUI = UiBuild.Span(w, canvas.Transform, "StoreUI", Vector2.Zero, Vector2.One).GetComponent<UiRect>();
        inventoryBTN = Tab(bar, "CardsTab", "CARDS", GameIcons.Card, -350f, 1, InventoryBTNOnClick);
        overworldBTN = Tab(bar, "MapTab", "MAP", GameIcons.Map, 0f, 0, OverworldBTNOnClick);
        storeBTN = Tab(bar, "StoreTab", "STORE", GameIcons.Chest, 350f, 2, StoreBTNOnClick);
        objectivesBTN = MetaUi.Button(w, bar, "QuestsButton", "QUESTS", new Vector2(0f, 1f), new Vector2(170f, -530f), new Vector2(260f, 110f),
            UiStyle.Gold, ObjectivesBTNOnClick, GameIcons.Quest, 40f);
        mapExtras.Add(objectivesBTN.GameObject);
        PlacePanels();
        ChangeButtonIconTransform(instant: true);
    }

    UiButton Tab(Transform bar, string name, string label, string icon, float x, int index, Action onClick)
    {
        var w = World;
        var button = MetaUi.Box(w, bar, name, MetaUi.Bottom, new Vector2(x, 105f), new Vector2(330f, 170f), UiStyle.Primary, raycast: true);
        var b = button.AddComponent<UiButton>();
        b.OnClick.AddListener(onClick);
        var holder = UiBuild.Node(w, button.Transform, "IconHolder", MetaUi.Middle, new Vector2(0f, 20f), new Vector2(90f, 90f));
        MetaUi.Icon(w, holder.Transform, "Icon", icon, MetaUi.Middle, Vector2.Zero, 90f);
        tabIcons[index] = holder.GetComponent<UiRect>();
        MetaUi.Text(w, button.Transform, "Label", label, MetaUi.Bottom, new Vector2(0f, 32f), new Vector2(300f, 50f), 42f);
        return b;
    }

    /// <summary>Cards one width to the left, the store one to the right, the map in the middle.</summary>
    void PlacePanels()
    {
        SetX(inventoryUI, -gameSceneRestrictedWidth);
        SetX(storeUI, gameSceneRestrictedWidth);
        SetX(overworldUI, 0f);
        RefreshInventory();
        RefreshStore();
        ShowOnlyVisible();
    }

    public void OverworldBTNOnClick()
    {
        if (currentActiveUI == EActiveUI.EAUI_Overworld || IsSliding) return;
        currentActiveUI = EActiveUI.EAUI_Overworld;
        OpenPanel = EMetaPanel.None;
        ToogleButtonInteractions();
        MoveUIOnX(X(overworldUI) > 0f || X(inventoryUI) > -gameSceneRestrictedWidth ? -gameSceneRestrictedWidth : gameSceneRestrictedWidth);
        ChangeButtonIconTransform();
        TabOpened?.Invoke(currentActiveUI);
    }

    public void InventoryBTNOnClick()
    {
        if (currentActiveUI == EActiveUI.EAUI_Invertory || IsSliding) return;
        currentActiveUI = EActiveUI.EAUI_Invertory;
        OpenPanel = EMetaPanel.Inventory;
        RefreshInventory();
        ToogleButtonInteractions();
        MoveUIOnX(-X(inventoryUI));
        ChangeButtonIconTransform();
        TabOpened?.Invoke(currentActiveUI);
    }

    public void StoreBTNOnClick()
    {
        if (currentActiveUI == EActiveUI.EAUI_Store || IsSliding) return;
        currentActiveUI = EActiveUI.EAUI_Store;
        OpenPanel = EMetaPanel.Store;
        RefreshStore();
        ToogleButtonInteractions();
        MoveUIOnX(-X(storeUI));
        ChangeButtonIconTransform();
        TabOpened?.Invoke(currentActiveUI);
    }

    /// <summary>The objectives overlay: the embark button rests while it is open.</summary>
    public void ObjectivesBTNOnClick()
    {
        if (embarkButton != null) embarkButton.interactable = false;
        OpenPanel = EMetaPanel.Quests;
        RefreshQuests();
    }

    public void ObjectivesCloseBTNOnClick()
    {
        questsPanel?.SetActive(false);
        if (embarkButton != null) embarkButton.interactable = true;
        OpenPanel = TabPanel;
    }

    /// <summary>Flips whether the three tabs can be pressed (the slide and the chest panel pair their flips).</summary>
    public void ToogleButtonInteractions()
    {
        foreach (var b in new[] { overworldBTN, inventoryBTN, storeBTN })
            if (b != null) b.interactable = !b.interactable;
    }

    /// <summary>Slides the three panels by <paramref name="xOffset"/>; the tabs work again when the cards panel arrives.</summary>
    public void MoveUIOnX(float xOffset)
    {
        ShowAllPanels();
        var tweens = World.Tweens();
        slidesRunning++;
        Slide(tweens, storeUI, xOffset, null);
        Slide(tweens, overworldUI, xOffset, null);
        Slide(tweens, inventoryUI, xOffset, () =>
        {
            slidesRunning--;
            ToogleButtonInteractions();
            ShowOnlyVisible();
        });
    }

    void Slide(TweenSystem tweens, UiRect? rect, float xOffset, Action? done)
    {
        if (rect == null) { done?.Invoke(); return; }
        var to = X(rect) + xOffset;
        tweens.Kill(rect);
        tweens.To(() => rect.anchoredPosition.X, x => rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y), to, uiTransitionDuration, rect)
            .SetId(rect).SetUnscaled().SetEase(Ease.InOutSine).OnComplete(done);
    }

    /// <summary>Jumps to a tab without the slide.</summary>
    void SnapTo(EActiveUI tab)
    {
        currentActiveUI = tab;
        OpenPanel = TabPanel;
        var shift = tab switch { EActiveUI.EAUI_Invertory => gameSceneRestrictedWidth, EActiveUI.EAUI_Store => -gameSceneRestrictedWidth, _ => 0f };
        SetX(inventoryUI, -gameSceneRestrictedWidth + shift);
        SetX(storeUI, gameSceneRestrictedWidth + shift);
        SetX(overworldUI, shift);
        RefreshAll();
        ShowOnlyVisible();
        ChangeButtonIconTransform(instant: true);
    }

    /// <summary>The active tab's icon rises and grows; the others rest.</summary>
    public void ChangeButtonIconTransform(bool instant = false)
    {
        for (var i = 0; i < tabIcons.Length; i++)
        {
            var icon = tabIcons[i];
            if (icon == null) continue;
            World.Tweens().Kill(icon);
            icon.anchoredPosition = new Vector2(0f, 20f);
            icon.Transform.LocalScale = Vector3.One;
            if (i != (int)currentActiveUI) continue;
            icon.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            var target = new Vector2(0f, 20f + buttonIconOnClickYOffset);
            if (instant) icon.anchoredPosition = target;
            else World.Tweens().To(() => icon.anchoredPosition, p => icon.anchoredPosition = p, target, uiTransitionDuration * 0.25f, icon).SetId(icon).SetUnscaled();
        }
    }

    // Panels off screen are switched off, so a wide window never shows them beside the map.
    void ShowAllPanels()
    {
        foreach (var extra in mapExtras) extra.SetActive(false);
        inventoryUI?.GameObject.SetActive(true);
        storeUI?.GameObject.SetActive(true);
        overworldUI?.GameObject.SetActive(true);
    }

    void ShowOnlyVisible()
    {
        foreach (var extra in mapExtras) extra.SetActive(currentActiveUI == EActiveUI.EAUI_Overworld);
        inventoryUI?.GameObject.SetActive(Math.Abs(X(inventoryUI)) < 1f);
        storeUI?.GameObject.SetActive(Math.Abs(X(storeUI)) < 1f);
        if (overworldUI != null) overworldUI.GameObject.SetActive(Math.Abs(X(overworldUI)) < 1f);
    }

    static float X(UiRect? r) => r?.anchoredPosition.X ?? 0f;

    static void SetX(UiRect? r, float x)
    {
        if (r != null) r.anchoredPosition = new Vector2(x, r.anchoredPosition.Y);
    }
}
