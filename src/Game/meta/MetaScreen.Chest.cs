/*
 * Plays the opening of a granted chest as a full panel over the meta screen. ShowChest resets the
 * shared state and builds the panel, and OnTapReceived then moves it forward one tap at a time:
 * card by card, the results grid, then CloseChest. LateUpdate poses the chest and the flying card
 * each frame and reveals the hint once the lid is open. Taps and animation read the same
 * World.Time.RealTime, so the times stored by one can be compared in the other.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

public sealed partial class MetaScreen
{
    /// <summary>
    /// Seconds a revealed card takes to fly out; AnimateChest treats anything below 0.05 as 0.05,
    /// which also rules out a division by zero.
    /// </summary>
    public float cardAnimDuration = 0.6f;
    /// <summary>
    /// Seconds the results grid must stay up before a tap may close it, so quick tapping through
    /// the cards doesn't dismiss it.
    /// </summary>
    public float showResultsDelay = 1f;

    /// <summary>
    /// Null when no chest is being shown, which makes OnTapReceived do nothing.
    /// </summary>
    ChestData? openedChest;
    /// <summary>
    /// Decides what CloseChest refreshes or reopens.
    /// </summary>
    EMetaPanel panelBeforeChest;
    int tapCount;
    GameObject? chestIcon, revealCard, results;
    UiText? chestHint;
    double revealStart, resultsAt;
    bool resultsShown;
    IReadOnlyCollection<MetaCardBaseSO> newCards = Array.Empty<MetaCardBaseSO>();

    /// <summary>The chest panel's taps so far, and how many it takes (one per card of the opened chest).</summary>
    public (int Taps, int MaxTaps) ChestTaps => (tapCount, openedChest?.chestCards.Count ?? 0);

    /// <summary>Whether the chest panel's lid is open, so taps show its cards.</summary>
    public bool ChestOpen => chestPanel.Exists() && chestMotion.IsOpen(World.Time.RealTime);

    /// <summary>The chest's motion on the panel (its entrance and tap shakes).</summary>
    public ChestMotion ChestMotion => chestMotion;

    const float ChestY = -20f;
    readonly ChestMotion chestMotion = new();
    ChestView chestView;

    /// <summary>The chest panel after a chest was granted: each tap shows the next card flying out, then the results.</summary>
    void ShowChest(EChestType type, ChestData chest, IReadOnlyCollection<MetaCardBaseSO> newCards)
    {
        this.newCards = newCards;
        var w = World;
        // A chest opened over another keeps the first one's starting panel; storing Chest here
        // would make CloseChest skip both its refresh and the return to the quests.
        panelBeforeChest = OpenPanel == EMetaPanel.Chest ? panelBeforeChest : OpenPanel;
        if (chestPanel.Exists()) w.Destroy(chestPanel!);
        openedChest = chest;
        tapCount = 0;
        resultsShown = false;
        chestPanel = UiBuild.Span(w, popupCanvas!.Transform, "ChestPanel", Vector2.Zero, Vector2.One);
        UiBuild.Image(chestPanel, UiStyle.Dark, new Color(1f, 1f, 1f, 0.92f), raycast: true);
        var tap = chestPanel.AddComponent<UiButton>();
        tap.pressedScale = 1f;
        tap.OnClick.AddListener(OnTapReceived);
        chestIcon = BuildChest(chestPanel.Transform, type);
        // Relies on the numeric order of EChestType: the epic test runs first, so the rare title
        // goes to values from ECT_Rare1 up that did not pass it.
        MetaUi.Text(w, chestPanel.Transform, "Title", type >= EChestType.ECT_Epic1 ? "EPIC CHEST" : type >= EChestType.ECT_Rare1 ? "RARE CHEST" : "CHEST", MetaUi.Top, new Vector2(0f, -200f), new Vector2(900f, 120f), 96f, UiTheme.Gold);
        chestHint = MetaUi.Text(w, chestPanel.Transform, "Hint", "TAP TO CONTINUE", MetaUi.Bottom, new Vector2(0f, 300f), new Vector2(900f, 90f), 64f);
        // The hidden hint doubles as a flag: LateUpdate takes an open lid with an inactive hint as
        // the first open frame.
        chestHint.GameObject.SetActive(false);
        chestMotion.Begin(w.Time.RealTime);
        OpenPanel = EMetaPanel.Chest;
    }

    /// <summary>A tap on the chest panel: the next card, then the results, then closing.</summary>
    public void OnTapReceived()
    {
        if (openedChest == null || chestPanel == null) return;
        if (resultsShown)
        {
            if (World.Time.RealTime >= resultsAt) CloseChest();
            return;
        }
        var w = World;
        // The cards come once the lid is open; taps before that only wait for it.
        if (!chestMotion.IsOpen(w.Time.RealTime)) return;
        // Counts from 1, so the card index is tapCount - 1. With 3 cards, taps 1 to 3 show entries
        // 0 to 2, tap 4 builds the results and a later tap closes; an empty chest goes to the
        // results on its first tap.
        tapCount++;
        var max = openedChest.chestCards.Count;
        if (tapCount <= max) chestMotion.Tap(w.Time.RealTime);
        if (revealCard.Exists()) w.Destroy(revealCard!);
        revealCard = null;
        if (tapCount <= max)
        {
            var entry = openedChest.chestCards[tapCount - 1];
            revealCard = ChestCardFace(chestPanel.Transform, entry, MetaUi.Middle, new Vector2(0f, ChestY + 200f), 1f);
            // Matches the scale AnimateChest starts from, so the card never appears at full size
            // first.
            revealCard.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            revealStart = World.Time.RealTime;
            chestHint!.Text = tapCount == max ? "TAP TO SEE ALL" : $"TAP TO CONTINUE  {Number(max - tapCount)}";
            return;
        }
        // All cards seen: the results grid.
        resultsShown = true;
        resultsAt = World.Time.RealTime + showResultsDelay;
        // Hiding the icon also ends the chest posing in LateUpdate, which requires it to be
        // active.
        chestIcon?.SetActive(false);
        results = UiBuild.Node(w, chestPanel.Transform, "Results", MetaUi.Middle, new Vector2(0f, 80f), new Vector2(960f, 900f));
        var layout = results.AddComponent<UiLayoutGroup>();
        layout.kind = UiLayoutKind.Grid;
        // Three cells and two gaps take 3 × 290 + 2 × 25 = 920, which fits the node's width of
        // 960.
        layout.columns = 3;
        layout.cellSize = new Vector2(290f, 400f);
        layout.spacing = new Vector2(25f, 25f);
        foreach (var entry in openedChest.chestCards) ChestCardFace(results.Transform, entry, MetaUi.Top, Vector2.Zero, 1f);
        chestHint!.Text = "TAP TO CLOSE";
    }

    /// <summary>
    /// Builds one card for both the reveal and the grid. Unit cards with meta card data show its
    /// art; others show their icon, or the generic card icon when that is null or empty.
    /// </summary>
    GameObject ChestCardFace(Transform parent, ChestBigData entry, Vector2 anchor, Vector2 pos, float scale)
    {
        var w = World;
        var card = entry.card;
        var face = MetaUi.Box(w, parent, "ChestCard", anchor, pos, new Vector2(290f, 400f) * scale, UiStyle.Card);
        if (card is ChestCard_UnitSO { metaCardDataSO: { } art }) CardArt(face.Transform, art, new Vector2(0f, -140f), 190f);
        else MetaUi.Icon(w, face.Transform, "Icon", card?.DisplayIcon is { Length: > 0 } i ? i : GameIcons.Card, MetaUi.Top, new Vector2(0f, -140f), 170f);
        MetaUi.Text(w, face.Transform, "Name", card?.DisplayName ?? "", MetaUi.Top, new Vector2(0f, -265f), new Vector2(270f, 56f), 44f, UiTheme.TextDark);
        MetaUi.Text(w, face.Transform, "Value", "x" + Number(entry.Amount), MetaUi.Bottom, new Vector2(0f, 55f), new Vector2(270f, 70f), 60f, UiTheme.AccentDark);
        if (card is ChestCard_UnitSO { metaCardDataSO: { } meta } && newCards.Contains(meta))
        {
            var badge = MetaUi.Box(w, face.Transform, "New", new Vector2(1f, 1f), new Vector2(-50f, -30f), new Vector2(110f, 56f), UiStyle.Danger);
            UiBuild.Label(w, badge.Transform, "Text", "NEW", 36f, UiTheme.Text);
        }
        return face;
    }

    void AnimateChest()
    {
        // The revealed card flies up out of the chest and grows, on real time so a pause never freezes the panel.
        if (!revealCard.Exists()) return;
        var t = (float)Math.Clamp((World.Time.RealTime - revealStart) / Math.Max(0.05f, cardAnimDuration), 0.0, 1.0);
        // Cubic ease-out, fast at first and slowing at the end. At t = 0.5 ease is 0.875, giving
        // scale 1.0625 and y 381.25; the card comes to rest at scale 1.2 and y 410.
        var ease = 1f - (1f - t) * (1f - t) * (1f - t);
        var s = 0.1f + 1.1f * ease;
        revealCard!.Transform.LocalScale = new Vector3(s, s, 1f);
        revealCard.GetComponent<UiRect>()!.anchoredPosition = new Vector2(0f, ChestY + 200f + 230f * ease);
    }

    void CloseChest()
    {
        if (chestPanel.Exists()) World.Destroy(chestPanel!);
        chestPanel = null;
        openedChest = null;
        revealCard = null;
        // Set before the quests handler below runs, so that handler starts from the tab panel and
        // not from the closed chest.
        OpenPanel = TabPanel;
        if (panelBeforeChest is EMetaPanel.Store or EMetaPanel.Inventory) RefreshAll();
        if (panelBeforeChest == EMetaPanel.Quests) ObjectivesBTNOnClick();
    }

    protected override void LateUpdate()
    {
        if (chestPanel.Exists() && chestIcon.Exists() && chestIcon!.ActiveSelf)
        {
            var now = World.Time.RealTime;
            chestView.Apply(chestMotion.PoseAt(now), now);
            if (chestMotion.IsOpen(now) && !chestHint!.GameObject.ActiveSelf)
            {
                chestHint.GameObject.SetActive(true);
                // With the developer panel set to the chest, the first card is revealed without a
                // tap; the tapCount test keeps this to an untouched chest.
                if (DeveloperPanel == EMetaPanel.Chest && tapCount == 0) OnTapReceived();
            }
        }
        // Runs after the block above, so a card revealed there is posed in the same frame, and
        // outside it, since neither call depends on the chest icon.
        AnimateChest();
        AnimateAttention();
    }
}
