using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The first-run meta tutorial, after the first level is won: open the cards, drag the flame card into the
/// unit slot above it (the hand rests on the card, then moves straight to the slot, so it never seems to
/// point at another card; the panel's own line about the aircraft slot steps aside meanwhile), open the soldier card, upgrade it, close the pop-up, go back to the map and embark. A dim mask
/// with a hole over the next control blocks every other press, and a hand points at it. It never locks
/// the player in: when a step cannot be done (a card missing, not enough coins or cards) it ends itself,
/// and SKIP ends it at any time. Either way the flag is saved as done.
/// </summary>
public sealed class MetaUITutorialController : Component
{
    public TutorialData? tutorialDataSO;
    public MetaScreen? metaCanvasRef;
    public LevelProgress? currentLevelSO;
    /// <summary>Matched without regard to case against the card names.</summary>
    public string flameCardName = "FLAME";
    public string soldierCardName = "SOLDIER";
    public int sortOrder = 40;

    [ContentIgnore] public int tutorialState;

    GameObject? overlay;
    readonly UiRect?[] dims = new UiRect?[4];
    UiRect? hand, ring;
    UiText? hint;
    UiButton? skipButton;
    bool wired, finished;
    float stateTime;

    /// <summary>The control the player must press now (null while the step waits for something else).</summary>
    public UiRect? Target { get; private set; }
    /// <summary>Where the step's drag goes from and to (the equip step), else null.</summary>
    public (UiRect From, UiRect To)? Drag { get; private set; }
    public UiButton? SkipButton => skipButton;
    /// <summary>The pointing hand; its pivot is the fingertip.</summary>
    public UiRect? Hand => hand;
    /// <summary>The line that says what to do.</summary>
    public UiText? Hint => hint;
    public bool IsRunning => !finished && overlay != null;

    MetaScreen? Screen => metaCanvasRef.Exists() ? metaCanvasRef : null;

    protected override void Start()
    {
        var level = currentLevelSO?.CurrentLevel ?? 1;
        if (MetaScreen.DeveloperPanel == EMetaPanel.Tutorial && tutorialDataSO != null)
        {
            tutorialDataSO.hasTutorial = true; // developer option: shown, not saved
            level = Math.Max(level, 2);
        }
        // It follows the first level's win; a pending flag seen anywhere else waits for that.
        if (tutorialDataSO is not { HasTutorial: true } || level < 2 || Screen == null)
        {
            World.Destroy(GameObject);
            return;
        }
        BuildOverlay();
        Screen.TabOpened += TabOpened;
        Screen.CardUpgraded += Upgraded;
        Screen.UpgradeClosed += PopUpClosed;
        Screen.embarkButton?.OnClick.AddListener(OnEmbarkBtnClicked);
        wired = true;
        SetState(0);
    }

    protected override void OnDestroy()
    {
        if (!wired || !metaCanvasRef.Exists()) return;
        metaCanvasRef!.TabOpened -= TabOpened;
        metaCanvasRef.CardUpgraded -= Upgraded;
        metaCanvasRef.UpgradeClosed -= PopUpClosed;
        metaCanvasRef.embarkButton?.OnClick.RemoveListener(OnEmbarkBtnClicked);
    }

    void SetState(int state)
    {
        tutorialState = state;
        stateTime = 0f;
        ShowPanelLine(state != 2);
        // On the map a tall window puts the mini-map beside the line's usual place: the map's steps speak
        // from the gap between the mini-map and the level panel. The cards panel's steps speak from under
        // the first-run cards, clear of the slots' names and of the drag from card to slot.
        if (hint?.GetComponent<UiRect>() is { } line)
            line.anchoredPosition = new Vector2(0f, state switch { 1 or 7 => MapHintY, 2 or 3 or 6 => CardsHintY, _ => PanelHintY });
    }

    const float PanelHintY = 290f, MapHintY = -250f, CardsHintY = -520f;

    // The cards panel's line under the slots asks for an aircraft while the middle slot is empty: not what the equip step asks.
    void ShowPanelLine(bool shown)
    {
        if (Screen?.AircraftInfo is { } line && line.Exists()) line.GameObject.SetActive(shown);
    }

    /// <summary>The unit slot (left or right) nearest the card, so the drag does not cross the other cards.</summary>
    UiRect? UnitSlotNear(UiRect card)
    {
        UiRect? best = null;
        var bestDistance = float.MaxValue;
        for (var index = 0; index < 3; index++)
        {
            if (index == PlayerMetaData.AircraftSlot) continue;
            var slot = Screen?.SlotTarget(index)?.GetComponent<UiRect>();
            if (slot == null) continue;
            var distance = MathF.Abs(Centre(slot).X - Centre(card).X);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = slot;
            }
        }
        return best;
    }

    MetaCardBaseSO? flame, soldier;

    MetaCardBaseSO? Find(string name)
    {
        var wallet = Screen?.playerMetaDataSO;
        if (wallet == null) return null;
        foreach (var c in wallet.metaCardList)
            if (string.Equals(c.cardName, name, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    UiRect? View(MetaCardBaseSO? card)
    {
        if (card == null || Screen == null) return null;
        foreach (var (c, view) in Screen.CardViews)
            if (c == card && view.Exists()) return view.GetComponent<UiRect>();
        return null;
    }

    /// <summary>Whether every remaining step can be done; checked before it starts.</summary>
    bool CanBeDone(out string why)
    {
        why = "";
        var wallet = Screen?.playerMetaDataSO;
        flame = Find(flameCardName);
        soldier = Find(soldierCardName);
        if (wallet == null || Screen?.inventoryBTN == null || Screen.overworldBTN == null || Screen.embarkButton == null) why = "the meta screen lacks a control";
        else if (flame == null) why = $"no {flameCardName} card is owned";
        else if (soldier == null) why = $"no {soldierCardName} card is owned";
        else if (!CardUpgrade.CanUpgrade(wallet, soldier)) why = $"the {soldierCardName} card cannot be upgraded yet";
        return why.Length == 0;
    }

    protected override void Update()
    {
        if (finished || Screen == null) return;
        stateTime += World.Time.UnscaledDeltaTime;
        var s = Screen;
        Target = null;
        Drag = null;
        switch (tutorialState)
        {
            case 0:
                // After the level-end chest and the intro: the chest's cards are what the steps use.
                if (s.OpenPanel == EMetaPanel.Chest || !(OverworldManager.instance == null || OverworldManager.IsLoaded)) break;
                if (!CanBeDone(out var why)) { Log.Info($"The meta tutorial is skipped: {why}."); Finish(); return; }
                SetState(1);
                break;
            case 1:
                Point(s.inventoryBTN?.Rect, "OPEN YOUR CARDS");
                break;
            case 2:
                if (s.playerMetaDataSO!.equippedCardsList.Contains(flame)) { SetState(3); break; }
                var from = View(flame);
                var to = from == null ? null : UnitSlotNear(from);
                if (from == null || to == null) break;
                Drag = (from, to);
                ShowMask(null, "DRAG THE FLAME CARD INTO A SLOT");
                // Half a second on the card, under a second to the slot, a rest there.
                MoveHand(Vector2.Lerp(Centre(from), Centre(to), Math.Clamp((stateTime % 1.8f - 0.5f) / 0.9f, 0f, 1f)));
                break;
            case 3:
                if (s.OpenPanel == EMetaPanel.Upgrade) { SetState(4); break; }
                Point(View(soldier), "OPEN THE SOLDIER CARD");
                break;
            case 4:
                if (s.OpenPanel != EMetaPanel.Upgrade) { SetState(3); break; }
                Point(s.UpgradeButton?.Rect, "UPGRADE IT");
                break;
            case 5:
                Point(s.UpgradeCloseButton?.Rect, "CLOSE");
                break;
            case 6:
                Point(s.overworldBTN?.Rect, "BACK TO THE MAP");
                break;
            case 7:
                if (s.IsSliding) { ShowMask(null, ""); break; }
                Point(s.embarkButton?.Rect, "PLAY THE NEXT LEVEL");
                break;
        }
    }

    void TabOpened(EActiveUI tab)
    {
        if (tutorialState == 1 && tab == EActiveUI.EAUI_Invertory) SetState(2);
        else if (tutorialState == 6 && tab == EActiveUI.EAUI_Overworld) SetState(7);
    }

    void Upgraded()
    {
        if (tutorialState == 4) SetState(5);
    }

    void PopUpClosed()
    {
        // Closing before the upgrade only goes back a step.
        if (tutorialState == 5) SetState(6);
        else if (tutorialState == 4) SetState(3);
    }

    public void OnEmbarkBtnClicked()
    {
        if (tutorialState == 7) Finish();
    }

    /// <summary>Ends the tutorial for good: the flag is saved, the mask goes.</summary>
    public void Finish()
    {
        if (finished) return;
        finished = true;
        ShowPanelLine(true);
        tutorialDataSO?.TutorialFinished();
        if (overlay.Exists()) World.Destroy(overlay!);
        World.Destroy(GameObject);
    }

    // ---- mask and hand ----

    void Point(UiRect? target, string text)
    {
        // A slide in progress: wait until the control rests.
        if (target == null || Screen!.IsSliding) { ShowMask(null, text); return; }
        Target = target;
        ShowMask(target, text);
        // The fingertip rests on the upper part of the control, so the hand stays on screen under a bottom tab.
        var r = target.ScreenRect;
        MoveHand(new Vector2(r.X + r.Width * 0.55f, r.Y + r.Height * 0.7f));
    }

    void BuildOverlay()
    {
        var w = World;
        overlay = w.CreateObject("MetaTutorial", Transform);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        canvas.fit = CanvasFit.Expand;
        var root = overlay.AddComponent<UiRect>();
        root.anchorMin = Vector2.Zero;
        root.anchorMax = Vector2.One;
        for (var i = 0; i < 4; i++)
        {
            var d = UiBuild.Node(w, overlay.Transform, "Dim" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            UiBuild.Image(d, UiStyle.None, new Color(0.02f, 0.04f, 0.1f, 0.62f), raycast: true);
            dims[i] = Corner(d);
        }
        var ringGo = UiBuild.Node(w, overlay.Transform, "Ring", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var ringImage = UiBuild.Image(ringGo, UiStyle.None, new Color(1f, 0.85f, 0.25f, 0.35f));
        ringImage.raycastTarget = false;
        ring = Corner(ringGo);
        var handGo = UiBuild.Node(w, overlay.Transform, "Hand", Vector2.Zero, Vector2.Zero, new Vector2(130f, 130f));
        UiBuild.Image(handGo, UiStyle.None, Color.White, GameIcons.Hand).raycastTarget = false;
        hand = handGo.GetComponent<UiRect>();
        // The fingertip is the top of the picture: the pivot.
        hand!.pivot = new Vector2(0.42f, 0.95f);
        // Tall enough for two lines (its lower edge where one line's was): a long step breaks instead of shrinking.
        hint = MetaUi.Text(w, overlay.Transform, "Hint", "", MetaUi.Middle, new Vector2(0f, PanelHintY), new Vector2(1000f, 170f), 64f, UiTheme.Gold);
        // Top centre, between the coin and key counters: clear of the map's buttons and of the cards
        // panel's slots, where the equip step drops its card.
        skipButton = MetaUi.Button(w, overlay.Transform, "Skip", "SKIP", new Vector2(0.5f, 1f), new Vector2(0f, -75f), new Vector2(220f, 100f), UiStyle.Secondary, Finish);
        overlay.SetActive(false);
    }

    static UiRect Corner(GameObject go)
    {
        var r = go.GetComponent<UiRect>()!;
        r.anchorMin = r.anchorMax = Vector2.Zero;
        r.pivot = Vector2.Zero;
        return r;
    }

    float Scale()
    {
        var c = overlay?.GetComponent<Canvas>();
        return c == null || c.ScaleFactor <= 0f ? 1f : c.ScaleFactor;
    }

    /// <summary>Dims everything but <paramref name="hole"/> (nothing when null: the step needs the whole screen).</summary>
    void ShowMask(UiRect? hole, string text)
    {
        if (overlay == null) return;
        overlay.SetActive(true);
        if (hint != null) hint.Text = text;
        var root = overlay.GetComponent<UiRect>()!.ScreenRect;
        var k = Scale();
        float W = root.Width / k, H = root.Height / k;
        if (hole == null)
        {
            for (var i = 0; i < 4; i++) Place(dims[i], 0f, 0f, 0f, 0f);
            Place(ring, 0f, 0f, 0f, 0f);
            hand?.GameObject.SetActive(tutorialState == 2);
            return;
        }
        var r = hole.ScreenRect;
        float x0 = (r.X - root.X) / k - 12f, y0 = (r.Y - root.Y) / k - 12f, x1 = x0 + r.Width / k + 24f, y1 = y0 + r.Height / k + 24f;
        Place(dims[0], 0f, 0f, W, y0);              // below
        Place(dims[1], 0f, y1, W, H - y1);          // above
        Place(dims[2], 0f, y0, x0, y1 - y0);        // left
        Place(dims[3], x1, y0, W - x1, y1 - y0);    // right
        var pulse = 1f + 0.04f * MathF.Sin((float)World.Time.RealTime * 6f);
        Place(ring, x0 - 8f * pulse, y0 - 8f * pulse, x1 - x0 + 16f * pulse, y1 - y0 + 16f * pulse);
        hand?.GameObject.SetActive(true);
    }

    static void Place(UiRect? r, float x, float y, float w, float h)
    {
        if (r == null) return;
        r.anchoredPosition = new Vector2(x, y);
        r.sizeDelta = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }

    void MoveHand(Vector2 screen)
    {
        if (hand == null || overlay == null) return;
        var root = overlay.GetComponent<UiRect>()!.ScreenRect;
        var k = Scale();
        hand.anchoredPosition = new Vector2((screen.X - root.X) / k, (screen.Y - root.Y) / k);
        var s = 1f + 0.12f * MathF.Sin((float)World.Time.RealTime * 5f);
        hand.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    static Vector2 Centre(UiRect r)
    {
        var s = r.ScreenRect;
        return new Vector2(s.X + s.Width * 0.5f, s.Y + s.Height * 0.5f);
    }
}
