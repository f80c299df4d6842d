using System.Collections;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// The win screen's chest: one press grants the level's chest (wallet, cards and the opened-chest quest,
/// saved in one batch) and reveals its cards one by one, half a second of real time apart (so also while
/// paused); the continue button shows half a second after the last card. The chest is the one the meta
/// screen would open for the level (<see cref="ChestOpening.PickForLevel"/>), and once its grant is saved
/// the level-end chest is no longer due there: a won level gives one chest, shown once. A chest never
/// opened here (the game closed on the win screen) stays due and the meta screen opens it instead. No
/// chest to grant shows the continue button at once.
/// </summary>
public sealed class EndGameChestUI : Component, IContentChecked
{
    public MetaChestDataSO? chestDataSO;
    public PlayerMetaData? playerMetaDataSO;
    public DailyQuestMetaData? dailyQuestMetaDataSO;
    public LevelProgress? levelProgressSO;
    /// <summary>The pending flag of the level-end chest, cleared once this chest's grant is saved.</summary>
    public EndGameUnlockablesSO? endGameUnlockablesSO;
    /// <summary>Gives the level cap of the level-end chest; without it there is none.</summary>
    public ChestPoolsSO? chestPools;
    public UiButton? chestButton;
    public UiButton? continueButton;
    public Transform? unlockedCardsParent;
    public Prefab? cardToSpawn;
    public float cardRevealInterval = 0.5f;
    /// <summary>The widest the row of cards may be; a longer chest's row shrinks to fit the panel.</summary>
    public float maxRowWidth = 820f;

    readonly WaitForSecondsRealtime revealWait = new(0.5f);
    readonly List<MetaChestCard> shownCards = new();
    bool opened;

    public IReadOnlyList<MetaChestCard> ShownCards => shownCards;
    public bool IsOpened => opened;

    public void CheckContent(ContentCheck check)
    {
        check.Range(cardRevealInterval, 0f, 10f, nameof(cardRevealInterval));
        check.Positive(maxRowWidth, 10000f, nameof(maxRowWidth));
    }

    protected override void Start()
    {
        if (chestButton != null)
        {
            chestButton.OnClick.RemoveAllListeners();
            chestButton.OnClick.AddListener(OnChestBTNClicked);
            chestButton.interactable = true;
        }
        if (continueButton != null)
        {
            continueButton.OnClick.RemoveAllListeners();
            continueButton.OnClick.AddListener(OnContinueBTNClicked);
            continueButton.GameObject.SetActive(false);
        }
    }

    public void OnChestBTNClicked()
    {
        if (opened) return;
        opened = true;
        if (chestButton != null)
        {
            // One opening per screen; the cards take the chest's place.
            chestButton.interactable = false;
            if (chestButton.GameObject != GameObject) chestButton.GameObject.SetActive(false);
        }
        SpawnChestCards();
    }

    /// <summary>The continue button is NEXT LEVEL: its interstitial first, when due.</summary>
    public void OnContinueBTNClicked() => World.FindObjectOfType<ILevelScreen>()?.NextLevelAfterAd();

    public void SpawnChestCards()
    {
        // The win has already moved the saved level on; the chest is the played level's.
        var level = SceneSystem.instance?.PlayedLevel ?? levelProgressSO?.CurrentLevel ?? 1;
        var chest = ChestOpening.PickForLevel(chestDataSO, level, chestPools?.maxLevel ?? int.MaxValue);
        if (chest?.chestCards is not { Count: > 0 } || playerMetaDataSO == null
            || !ChestOpening.Grant(chest, playerMetaDataSO, quests: dailyQuestMetaDataSO))
        {
            ShowContinue();
            return;
        }
        if (endGameUnlockablesSO != null) endGameUnlockablesSO.CanOpenChest = false;
        revealWait.Seconds = cardRevealInterval;
        StartCoroutine(CO_RevealCards(chest));
    }

    IEnumerator CO_RevealCards(ChestData chest)
    {
        foreach (var entry in chest.chestCards)
        {
            if (cardToSpawn != null)
            {
                var view = cardToSpawn.Instantiate(World, unlockedCardsParent);
                if (view.GetComponent<MetaChestCard>() is { } card)
                {
                    card.InitCard(entry);
                    shownCards.Add(card);
                }
                FitRow();
            }
            yield return revealWait;
        }
        ShowContinue();
    }

    /// <summary>Shrinks the row of cards, as a whole, when it is wider than <see cref="maxRowWidth"/>.</summary>
    void FitRow()
    {
        if (unlockedCardsParent == null) return;
        var spacing = unlockedCardsParent.GameObject.GetComponent<UiLayoutGroup>()?.spacing.X ?? 0f;
        float width = 0f;
        var count = 0;
        for (var i = 0; i < unlockedCardsParent.ChildCount; i++)
            if (unlockedCardsParent.GetChild(i).GameObject.GetComponent<UiRect>() is { } rect) { width += rect.sizeDelta.X; count++; }
        width += spacing * Math.Max(0, count - 1);
        var scale = width > maxRowWidth ? maxRowWidth / width : 1f;
        unlockedCardsParent.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    public float RowScale => unlockedCardsParent?.LocalScale.X ?? 1f;

    void ShowContinue() => continueButton?.GameObject.SetActive(true);
}
