using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The level-up panel: on each player level-up it offers the cards of the level's table on up to three
/// buttons (icon, name, what it changes) and holds the game through the pause stack until one is picked
/// by click or by the keys 1, 2 and 3. Level-ups that come while it is open wait their turn, each served
/// with its own level's cards. A level with no real card is skipped; one with fewer than three shows
/// only those. The panel always closes and resumes, even if a card's upgrade fails. Once the level is
/// won or lost, level-ups (pickups still flying in) open nothing, and an open or waiting choice is dropped.
/// It owns input only while no modal above it is open (<see cref="ModalInput"/>): a level-up waits for
/// the pause menu to close, and a choice already open hides under the menu and takes no pick meanwhile.
/// </summary>
public sealed class ChoiceUI : Component
{
    static readonly SceneSingleton<ChoiceUI> slot = new();
    /// <summary>The scene's panel, or null once it is destroyed.</summary>
    public static ChoiceUI? Current => slot.Current;

    public const int ButtonCount = 3;

    public GameObject? choiceUIBG;
    public GameObject? visParent;
    public UiButton[] choiceButtons = Array.Empty<UiButton>();
    public UiImage[] choiceIcons = Array.Empty<UiImage>();
    public UiText[] choiceBtnTxts = Array.Empty<UiText>();
    public UiText[] choiceDescriptionTxts = Array.Empty<UiText>();
    public UiText? titleTxt;

    readonly Queue<int> pendingLevels = new(8);
    readonly UpgradeCardBase?[] offered = new UpgradeCardBase?[ButtonCount];
    readonly Action[] clickHandlers = new Action[ButtonCount];
    int offeredCount;
    int servingLevel;
    bool showing;
    // Whether the open choice is drawn now: not while a modal above it owns input.
    bool drawn;

    public bool IsShowing => showing;
    public int OfferedCount => offeredCount;
    public int ServingLevel => servingLevel;
    public int PendingCount => pendingLevels.Count;
    public UpgradeCardBase? OfferedCard(int index) => index >= 0 && index < offeredCount ? offered[index] : null;

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        for (var i = 0; i < ButtonCount; i++)
        {
            var index = i;
            clickHandlers[i] = () => ChoiceButtonOnClick(index);
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < choiceButtons.Length && i < ButtonCount; i++)
        {
            if (choiceButtons[i] == null) continue;
            choiceButtons[i].OnClick.RemoveAllListeners();
            choiceButtons[i].OnClick.AddListener(clickHandlers[i]);
        }
        if (!showing) Hide();
    }

    protected override void OnEnable()
    {
        EventManager.OnPlayerLevelUp += PrepareChoiceIU;
        EventManager.OnWin += LevelDecidedHandler;
        EventManager.OnLose += LevelDecidedHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnPlayerLevelUp -= PrepareChoiceIU;
        EventManager.OnWin -= LevelDecidedHandler;
        EventManager.OnLose -= LevelDecidedHandler;
        if (showing) World.Pause.Release(PauseReasons.LevelUpChoice);
    }

    static bool LevelDecided => GameManager.instance is { IsGameOver: true };

    // The end panel takes over: nothing is chosen any more, and nothing may hold the game.
    void LevelDecidedHandler()
    {
        pendingLevels.Clear();
        if (!showing) return;
        Hide();
        showing = false;
        Array.Clear(offered);
        offeredCount = 0;
        World.Pause.Release(PauseReasons.LevelUpChoice);
    }

    protected override void OnDestroy() => slot.Release(this);

    /// <summary>A level-up: queued with its level, shown at once unless a choice is already open.</summary>
    public void PrepareChoiceIU()
    {
        if (LevelDecided) return;
        var level = GameManager.instance?.InGameExpController.PlayerLevel ?? 0;
        pendingLevels.Enqueue(level);
        if (!showing) ShowNext();
    }

    void ShowNext()
    {
        if (!ModalInput.MayOwn(World, PauseReasons.LevelUpChoice)) return; // waits for the modal above to close
        var manager = InGameChoiceManager.instance;
        while (pendingLevels.Count > 0)
        {
            var level = pendingLevels.Dequeue();
            offeredCount = manager?.Offer(level, offered) ?? 0;
            if (offeredCount == 0) continue; // nothing to choose at this level: no pause at all
            servingLevel = level;
            PrepareButtonIcons();
            World.Pause.Hold(PauseReasons.LevelUpChoice);
            showing = true;
            ShowChoiceUI();
            UpgradeSounds.ChoiceOffered();
            return;
        }
    }

    public void PrepareButtonIcons()
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            var card = i < offeredCount ? offered[i]?.CardSO : null;
            if (i < choiceButtons.Length && choiceButtons[i] != null) choiceButtons[i].GameObject.SetActive(card != null);
            if (card == null) continue;
            if (i < choiceIcons.Length && choiceIcons[i] != null) choiceIcons[i].sprite = card.icon;
            if (i < choiceBtnTxts.Length && choiceBtnTxts[i] != null) choiceBtnTxts[i].Text = "+" + card.cardName;
            if (i < choiceDescriptionTxts.Length && choiceDescriptionTxts[i] != null) choiceDescriptionTxts[i].Text = card.description;
        }
        if (titleTxt != null) titleTxt.Text = "LEVEL " + servingLevel.ToString(CultureInfo.InvariantCulture) + "!";
    }

    public void ShowChoiceUI()
    {
        drawn = true;
        choiceUIBG?.SetActive(true);
        visParent?.SetActive(true);
    }

    protected override void Update()
    {
        var owns = ModalInput.MayOwn(World, PauseReasons.LevelUpChoice);
        if (!showing)
        {
            if (owns && pendingLevels.Count > 0) ShowNext();
            return;
        }
        if (owns != drawn)
        {
            if (owns) ShowChoiceUI();
            else Hide();
        }
        if (!owns) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Alpha1)) ChoiceButtonOnClick(0);
        else if (input.GetKeyDown(Key.Alpha2)) ChoiceButtonOnClick(1);
        else if (input.GetKeyDown(Key.Alpha3)) ChoiceButtonOnClick(2);
    }

    /// <summary>Applies card <paramref name="index"/> of the open offer; an index without a card does nothing.</summary>
    public void ChoiceButtonOnClick(int index)
    {
        if (!showing || index < 0 || index >= offeredCount || offered[index] == null) return;
        if (!ModalInput.MayOwn(World, PauseReasons.LevelUpChoice)) return;
        var card = offered[index]!;
        UpgradeSounds.CardPicked();
        try
        {
            card.Upgrade();
            AnalyticsEvents.Send("Selected Boost", "currentLevel-BoostType", AnalyticsEvents.CurrentLevelText() + "-" + card.CardSO?.cardName);
        }
        finally
        {
            ApplyChoice();
        }
    }

    public void ApplyChoice()
    {
        Hide();
        showing = false;
        Array.Clear(offered);
        offeredCount = 0;
        World.Pause.Release(PauseReasons.LevelUpChoice);
        EventManager.PlayerMadeAChoiceEvent();
        ShowNext();
    }

    void Hide()
    {
        drawn = false;
        visParent?.SetActive(false);
        choiceUIBG?.SetActive(false);
    }
}
