using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public sealed partial class MetaScreen
{
    /// <summary>
    /// Hints for empty slots, by slot index; their order must match the slot rules in the wallet,
    /// with the aircraft in the middle.
    /// </summary>
    static readonly string[] SlotTitles = { "UNIT", "AIRCRAFT", "UNIT" };

    /// <summary>
    /// Filled when RefreshInventory first builds the window, so the entries are null until then.
    /// </summary>
    readonly UiDropTarget?[] slotTargets = new UiDropTarget?[3];
    UiDropTarget? gridTarget;
    Transform? grid;
    UiText? aircraftInfo;
    GameObject? ghost;
    /// <summary>
    /// The card being dragged, or null. The drop handlers identify the card by this field and
    /// ignore the UiDraggable they are given.
    /// </summary>
    MetaCardBaseSO? dragged;

    /// <summary>The drop targets of the three equip slots (for tests and the tutorial).</summary>
    /// <summary>The line under the slots: the equipped aircraft's figures, or what the middle slot wants.</summary>
    public UiText? AircraftInfo => aircraftInfo;

    /// <summary>The drop targets of the three equip slots (for tests and the tutorial).</summary>
    public UiDropTarget? SlotTarget(int index) => index >= 0 && index < 3 ? slotTargets[index] : null;

    /// <summary>The card views of the grid, in grid order, each with its card.</summary>
    public List<(MetaCardBaseSO Card, UiDraggable View)> CardViews { get; } = new();

    /// <summary>The draggable card face in each filled slot.</summary>
    public UiDraggable?[] SlotViews { get; } = new UiDraggable?[3];

    /// <summary>Aircraft first, then equipped cards, then the rest in the order they were gained.</summary>
    public static List<MetaCardBaseSO> GridOrder(PlayerMetaData wallet) =>
        wallet.metaCardList
            .Select((card, index) => (card, index))
            .OrderBy(e => e.card.cardType == EMetaCardType.EMCT_Aircraft ? 0 : 1)
            .ThenBy(e => wallet.equippedCardsList.Contains(e.card) ? 0 : 1)
            .ThenBy(e => e.index)
            .Select(e => e.card).ToList();

    void RefreshInventory()
    {
        var w = World;
        var wallet = playerMetaDataSO!;
        if (inventoryPanel == null)
        {
            inventoryPanel = Window("InventoryPanel", "CARDS", 1500f, out var body, inventoryUI!.Transform);
            // Equip bar: unit, aircraft, unit.
            for (var i = 0; i < 3; i++)
            {
                var slot = MetaUi.Box(w, body, "Slot" + i, MetaUi.Top, new Vector2((i - 1) * 310f, -330f), new Vector2(280f, 340f), UiStyle.Dark, raycast: true);
                slotTargets[i] = slot.AddComponent<UiDropTarget>();
                var index = i;
                slotTargets[i]!.OnDrop.AddListener(d => DropOnSlot(d, index));
            }
            aircraftInfo = MetaUi.Text(w, body, "AircraftInfo", "", MetaUi.Top, new Vector2(0f, -540f), new Vector2(900f, 60f), 40f, UiTheme.TextMuted);
            var area = MetaUi.Box(w, body, "Grid", MetaUi.Top, new Vector2(0f, -1050f), new Vector2(940f, 900f), UiStyle.Track, raycast: true);
            gridTarget = area.AddComponent<UiDropTarget>();
            gridTarget.OnDrop.AddListener(DropOnGrid);
            var scroll = area.AddComponent<UiScrollArea>();
            var content = UiBuild.Node(w, area.Transform, "Content", MetaUi.Top, Vector2.Zero, new Vector2(920f, 900f));
            var contentRect = content.GetComponent<UiRect>()!;
            contentRect.pivot = new Vector2(0.5f, 1f);
            var layout = content.AddComponent<UiLayoutGroup>();
            layout.kind = UiLayoutKind.Grid;
            layout.columns = 3;
            layout.cellSize = new Vector2(280f, 400f);
            layout.spacing = new Vector2(20f, 20f);
            layout.padding = new Vector4(10f, 10f, 20f, 20f);
            layout.fitContent = true;
            scroll.content = contentRect;
            grid = content.Transform;
        }

        for (var i = 0; i < 3; i++)
        {
            var slot = slotTargets[i]!.Transform;
            MetaUi.Clear(w, slot);
            SlotViews[i] = null;
            var card = wallet.equippedCardsList[i];
            if (card == null)
            {
                MetaUi.Icon(w, slot, "Plus", GameIcons.Plus, MetaUi.Middle, new Vector2(0f, 20f), 90f, UiTheme.TextMuted);
                MetaUi.Text(w, slot, "Hint", SlotTitles[i], MetaUi.Bottom, new Vector2(0f, 40f), new Vector2(260f, 50f), 38f, UiTheme.TextMuted);
            }
            else SlotViews[i] = CardFace(slot, card, equipped: true, inSlot: true);
        }
        aircraftInfo!.Text = wallet.equippedCardsList[PlayerMetaData.AircraftSlot] is MetaCard_AircraftSO a
            ? $"{a.cardName}   HP {Number(a.unitHP)}   DMG {Number(a.unitDamage)}   {a.AbilityText()}".TrimEnd()
            : "Equip an aircraft for the middle slot";

        MetaUi.Clear(w, grid!);
        CardViews.Clear();
        EquipButtons.Clear();
        foreach (var card in GridOrder(wallet))
            CardViews.Add((card, CardFace(grid!, card, wallet.equippedCardsList.Contains(card), inSlot: false)));
    }

    /// <summary>One card face: icon, name, level badge, progress bar and its count; a tap opens the upgrade pop-up, a drag equips.</summary>
    UiDraggable CardFace(Transform parent, MetaCardBaseSO card, bool equipped, bool inSlot)
    {
        var w = World;
        GameObject face;
        if (inSlot) face = UiBuild.Span(w, parent, "Card", Vector2.Zero, Vector2.One, default, new Vector2(-16f, -16f));
        else face = UiBuild.Node(w, parent, "Card_" + card.cardName, MetaUi.Top, Vector2.Zero, new Vector2(280f, 400f));
        UiBuild.Image(face, UiStyle.Card, equipped && !inSlot ? UiTheme.Gold : Color.White, raycast: true);
        var button = face.AddComponent<UiButton>();
        button.OnClick.AddListener(() => ShowUpgrade(card));
        var drag = face.AddComponent<UiDraggable>();
        drag.OnBeginDrag.AddListener(p => BeginDrag(card, p));
        drag.OnDrag.AddListener(MoveGhost);
        drag.OnEndDrag.AddListener(_ => EndDrag());

        float h = inSlot ? 324f : 400f;
        // Grid cards keep room for their equip button under the name.
        float iconAt = inSlot ? 0.33f : 0.3f, nameAt = inSlot ? 0.62f : 0.56f;
        CardArt(face.Transform, card, new Vector2(0f, -h * iconAt), h * (inSlot ? 0.4f : 0.36f));
        MetaUi.Text(w, face.Transform, "Name", card.cardName, MetaUi.Top, new Vector2(0f, -h * nameAt), new Vector2(250f, 50f), 42f, UiTheme.TextDark);
        if (!inSlot)
        {
            var equip = MetaUi.Button(w, face.Transform, "EquipButton", equipped ? "EQUIPPED" : "EQUIP", MetaUi.Bottom, new Vector2(0f, 118f), new Vector2(220f, 62f),
                UiStyle.Success, () => EquipCard(card), fontSize: 34f);
            MetaUi.SetUsable(equip, !equipped, UiStyle.Success);
            EquipButtons.Add((card, equip));
        }
        var badge = MetaUi.Box(w, face.Transform, "Level", new Vector2(0f, 1f), new Vector2(46f, -40f), new Vector2(76f, 60f), UiStyle.Primary, card.cardLevelIconColor);
        UiBuild.Label(w, badge.Transform, "Value", Number(card.cardLevel), 40f, UiTheme.Text);
        bool full = card.CanUpgrade();
        var fill = MetaUi.Bar(w, face.Transform, "Progress", MetaUi.Bottom, new Vector2(0f, h * 0.12f), new Vector2(240f, 48f),
            full ? UiTheme.Success : UiTheme.Accent, card.cardMaxProgress <= 0 ? 0f : (float)card.cardProgress / card.cardMaxProgress);
        UiBuild.Label(w, fill.Transform.Parent!, "Count", $"{Number(card.cardProgress)} / {Number(card.cardMaxProgress)}", 34f, UiTheme.Text);
        if (full && playerMetaDataSO!.coins >= (uint)card.cardUpgradeCost)
            MetaUi.Icon(w, face.Transform, "Upgradable", GameIcons.Upgrade, new Vector2(1f, 1f), new Vector2(-40f, equipped && !inSlot ? -100f : -40f), 60f, UiTheme.Success);
        if (equipped && !inSlot)
            MetaUi.Icon(w, face.Transform, "Equipped", GameIcons.Check, new Vector2(1f, 1f), new Vector2(-40f, -40f), 56f, UiTheme.GoldDark);
        return drag;
    }

    /// <summary>The grid cards' equip buttons, in grid order (for tests).</summary>
    public List<(MetaCardBaseSO Card, UiButton Button)> EquipButtons { get; } = new();

    /// <summary>The slot the next unit card equipped with its button goes to: 0 and 2 take turns.</summary>
    public int NextUnitSlot { get; private set; }

    /// <summary>
    /// The equip button: an aircraft goes to the middle slot, unit cards alternate between the left and
    /// the right slot, replacing what was there; the card is saved in its slot at once.
    /// </summary>
    public void EquipCard(MetaCardBaseSO card)
    {
        var wallet = playerMetaDataSO!;
        int slot;
        switch (card.cardType)
        {
            case EMetaCardType.EMCT_Aircraft: slot = PlayerMetaData.AircraftSlot; break;
            case EMetaCardType.EMCT_Unit:
                slot = NextUnitSlot;
                NextUnitSlot = slot == 0 ? 2 : 0;
                break;
            default: return;
        }
        if (!wallet.EquipMetaCard(card, slot)) return;
        GameAudio.Play(SoundId.ButtonClick);
        RefreshInventory();
    }

    /// <summary>A card's backdrop and its tint: sky for aircraft, fields for land units, each card a light of its own.</summary>
    public static (string Backdrop, Color Tint) ArtFor(MetaCardBaseSO card) => card.cardIcon switch
    {
        GameIcons.Plane => (GameIcons.ArtSky, Color.White),
        GameIcons.Helicopter => (GameIcons.ArtSky, new Color(1f, 0.86f, 0.72f, 1f)),
        GameIcons.Flame => (GameIcons.ArtField, new Color(1f, 0.8f, 0.55f, 1f)),
        GameIcons.Tank => (GameIcons.ArtField, new Color(1f, 0.95f, 0.72f, 1f)),
        _ => card.cardType == EMetaCardType.EMCT_Aircraft ? (GameIcons.ArtSky, Color.White) : (GameIcons.ArtField, Color.White),
    };

    /// <summary>The card's picture: its backdrop with the unit drawn in its own colours over it.</summary>
    void CardArt(Transform parent, MetaCardBaseSO card, Vector2 pos, float size, Vector2? anchor = null)
    {
        var (backdrop, tint) = ArtFor(card);
        var art = MetaUi.Icon(World, parent, "Art", backdrop, anchor ?? MetaUi.Top, pos, size, tint);
        MetaUi.Icon(World, art.Transform, "Icon", string.IsNullOrEmpty(card.cardIcon) ? GameIcons.Card : card.cardIcon, MetaUi.Middle, new Vector2(0f, -size * 0.04f), size * 0.8f);
    }

    void BeginDrag(MetaCardBaseSO card, UiPointerData p)
    {
        dragged = card;
        if (ghost.Exists()) World.Destroy(ghost!);
        var w = World;
        ghost = UiBuild.Node(w, canvas!.Transform, "DragGhost", Vector2.Zero, Vector2.Zero, new Vector2(220f, 300f));
        UiBuild.Image(ghost, UiStyle.Card, UiTheme.Gold);
        var group = ghost.AddComponent<UiGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0.9f;
        CardArt(ghost.Transform, card, new Vector2(0f, 30f), 150f, MetaUi.Middle);
        MetaUi.Text(w, ghost.Transform, "Name", card.cardName, MetaUi.Bottom, new Vector2(0f, 50f), new Vector2(200f, 50f), 38f, UiTheme.TextDark);
        MoveGhost(p);
    }

    void MoveGhost(UiPointerData p)
    {
        if (!ghost.Exists() || canvas == null) return;
        var c = canvas.GetComponent<Canvas>()!;
        var origin = canvas.GetComponent<UiRect>()!.ScreenRect;
        // Converts screen pixels to canvas units. With the origin at 0 and a scale of 0.5, a
        // pointer at (300, 400) puts the ghost at (600, 800). A scale of 0 or less counts as 1 to
        // avoid a bad division.
        var scale = c.ScaleFactor <= 0f ? 1f : c.ScaleFactor;
        ghost!.GetComponent<UiRect>()!.anchoredPosition = new Vector2((p.Position.X - origin.X) / scale, (p.Position.Y - origin.Y) / scale);
    }

    /// <summary>
    /// May run twice for one drag, once from a drop handler and once from the face's own event; the
    /// second run finds nothing to do.
    /// </summary>
    void EndDrag()
    {
        if (ghost.Exists()) World.Destroy(ghost!);
        ghost = null;
        dragged = null;
    }

    /// <summary>
    /// A card dropped on a slot: a grid card equips there (replacing what was there); a card from another
    /// slot swaps with it. Cards that do not fit the slot are refused.
    /// </summary>
    void DropOnSlot(UiDraggable _, int index)
    {
        var wallet = playerMetaDataSO!;
        var card = dragged;
        // A refused card returns here with the drag still open; the face's OnEndDrag then removes
        // the ghost.
        if (card == null || !wallet.Fits(card, index)) return;
        // The old slot and the card to be replaced are read before equipping, because
        // EquipMetaCard changes the slots.
        var from = wallet.SlotOf(card);
        var previous = wallet.equippedCardsList[index];
        // Dropped back on its own slot: nothing to change.
        if (previous == card) return;
        wallet.EquipMetaCard(card, index);
        // With U1 in slot 0 and U2 in slot 2, dropping U1 on slot 2 puts U2 into slot 0. A card
        // from the grid has from below 0, so the replaced card just goes back to being unequipped.
        if (from >= 0 && previous != null && wallet.Fits(previous, from)) wallet.EquipMetaCard(previous, from);
        GameAudio.Play(SoundId.ButtonClick);
        // Ended before the refresh, which replaces the very face whose event would otherwise clear
        // the drag.
        EndDrag();
        RefreshInventory();
    }

    /// <summary>A card dragged from a slot back onto the grid leaves its slot.</summary>
    void DropOnGrid(UiDraggable _)
    {
        var wallet = playerMetaDataSO!;
        if (dragged == null) return;
        var from = wallet.SlotOf(dragged);
        // The card came from the grid, so there is no slot to empty.
        if (from < 0) return;
        wallet.UnequipSlot(from);
        EndDrag();
        RefreshInventory();
    }

    /// <summary>
    /// Belongs to the latest pop-up; each ShowUpgrade replaces it, so read it again after an
    /// upgrade.
    /// </summary>
    UiButton? upgradeButton;

    /// <summary>The upgrade pop-up: the card now and after the next level, its price, and why it cannot be bought yet.</summary>
    public void ShowUpgrade(MetaCardBaseSO card)
    {
        var w = World;
        var wallet = playerMetaDataSO!;
        if (upgradePanel.Exists()) w.Destroy(upgradePanel!);
        upgradePanel = Window("UpgradePanel", "UPGRADE", 1400f, out var body);
        // The pop-up takes the cards panel's place: one title and one close button on screen.
        inventoryPanel?.SetActive(false);
        upgradeCloseButton = lastCloseButton;
        upgradeCard = card;
        OpenPanel = EMetaPanel.Upgrade;
        MetaUi.Text(w, body, "Name", card.cardName, MetaUi.Top, new Vector2(0f, -200f), new Vector2(900f, 90f), 76f, UiTheme.Gold);
        if (card is MetaCard_AircraftSO aircraft)
            MetaUi.Text(w, body, "Type", TypeLine(aircraft), MetaUi.Top, new Vector2(0f, -285f), new Vector2(900f, 60f), 44f, UiTheme.Text);
        var (hp, dmg) = card.GetCalculatedAttributes();
        Column(body, -230f, "NOW", card.cardLevel, card.unitHP, card.unitDamage, card, UiStyle.Card);
        Column(body, 230f, "NEXT", card.cardLevel + 1, hp, dmg, card, UiStyle.Card);
        MetaUi.Icon(w, body, "Arrow", GameIcons.Arrow, MetaUi.Top, new Vector2(0f, -520f), 100f, UiTheme.Gold);
        var fill = MetaUi.Bar(w, body, "Progress", MetaUi.Bottom, new Vector2(0f, 330f), new Vector2(700f, 60f),
            card.CanUpgrade() ? UiTheme.Success : UiTheme.Accent, (float)card.cardProgress / Math.Max(1, card.cardMaxProgress));
        UiBuild.Label(w, fill.Transform.Parent!, "Count", $"CARDS {Number(card.cardProgress)} / {Number(card.cardMaxProgress)}", 40f, UiTheme.Text);

        bool can = CardUpgrade.CanUpgrade(wallet, card);
        string why = !card.CanUpgrade() ? "COLLECT MORE CARDS" : wallet.coins < (uint)card.cardUpgradeCost ? "NOT ENOUGH COINS" : "";
        upgradeButton = MetaUi.Button(w, body, "UpgradeButton", $"UPGRADE  {Number(card.cardUpgradeCost)}", MetaUi.Bottom, new Vector2(0f, 150f), new Vector2(620f, 150f),
            UiStyle.Success, () => { if (CardUpgrade.TryUpgrade(wallet, card)) { ShowUpgrade(card); CardUpgraded?.Invoke(); } }, GameIcons.Coin, 56f);
        MetaUi.SetUsable(upgradeButton, can, UiStyle.Success);
        if (why.Length > 0) MetaUi.Text(w, body, "Why", why, MetaUi.Bottom, new Vector2(0f, 250f), new Vector2(800f, 60f), 44f, UiTheme.Danger);
        // Coins for the upgrade, for watching an ad.
        InventoryAdButton = CoinAdButton(body, "InventoryAdButton", MetaUi.Bottom, new Vector2(0f, 475f), new Vector2(460f, 100f));
    }

    MetaCardBaseSO? upgradeCard;

    /// <summary>The aircraft's type, and the new one when the next level brings it.</summary>
    public static string TypeLine(MetaCard_AircraftSO aircraft)
    {
        int now = aircraft.AircraftTypeLevel, next = aircraft.TypeLevelAt(aircraft.cardLevel + 1);
        return next > now ? $"TYPE {Number(now)}, NEXT LEVEL: NEW TYPE {Number(next)}" : $"TYPE {Number(now)}";
    }

    /// <summary>The upgrade pop-up's coin ad button (none without ad settings).</summary>
    public AdButtonUI? InventoryAdButton { get; private set; }

    /// <summary>The upgrade pop-up's button (for tests).</summary>
    public UiButton? UpgradeButton => upgradeButton;

    void Column(Transform body, float x, string title, int level, int hp, int dmg, MetaCardBaseSO card, UiStyle style)
    {
        var w = World;
        var col = MetaUi.Box(w, body, title, MetaUi.Top, new Vector2(x, -540f), new Vector2(380f, 420f), style);
        MetaUi.Text(w, col.Transform, "Title", title, MetaUi.Top, new Vector2(0f, -40f), new Vector2(340f, 60f), 44f, UiTheme.TextDark);
        CardArt(col.Transform, card, new Vector2(0f, -140f), 130f);
        MetaUi.Text(w, col.Transform, "Level", "LEVEL " + Number(level), MetaUi.Top, new Vector2(0f, -245f), new Vector2(340f, 56f), 44f, UiTheme.AccentDark);
        MetaUi.Text(w, col.Transform, "Hp", "HP " + Number(hp), MetaUi.Top, new Vector2(0f, -310f), new Vector2(340f, 50f), 40f, UiTheme.TextDark);
        MetaUi.Text(w, col.Transform, "Dmg", "DMG " + Number(dmg), MetaUi.Top, new Vector2(0f, -365f), new Vector2(340f, 50f), 40f, UiTheme.TextDark);
    }
}
