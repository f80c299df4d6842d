using Engine;
using Engine.UI;

/// <summary>The in-level tutorial's steps, in order.</summary>
public enum ETutorialStep
{
    /// <summary>Not started (before the first frame) or not running in this level.</summary>
    None,
    /// <summary>The arrow points at the building to build; the take-off area waits.</summary>
    Build,
    /// <summary>The arrow points at the take-off area, which is usable.</summary>
    TakeOff,
    Done,
}

/// <summary>
/// The first run's guide through the first level: an arrow (and a hint line) at the building to build,
/// with the take-off area and the base-upgrade sites held back (their panels ask for metal the first
/// landing never has); once that building has a level, the arrow moves to the take-off area, which comes
/// back with the sites; the pilot's stand on the area completing (the take-off begins) ends the guide, so
/// no hint about the pad is left up while the aircraft climbs, and the tutorial is then saved as done. A skip
/// button ends it at once. A step whose target is missing is skipped, and the take-off area is never
/// left held back: not when the tutorial ends, is skipped or switched off, and it is never touched in a
/// level without a tutorial to give. The player is given the hammers the first building costs.
/// </summary>
public sealed class InGameTutorialManager : Component
{
    static readonly SceneSingleton<InGameTutorialManager> slot = new();
    public static InGameTutorialManager? Instance => slot.Current;

    public TutorialData? tutorialData;
    /// <summary>[0] the take-off arrow, [1] the building arrow.</summary>
    public List<GameObject?> tutorialArrowsList = new();
    public BuildingBase? buildingToTrack;
    public GameObject? takeOffCollider;
    public GameObject? hintPanel;
    public UiText? hintText;
    public string buildHint = "STAND ON THE HAMMER PAD TO BUILD";
    public string takeOffHint = "STAND ON THE GREEN PAD TO TAKE OFF";
    public UiButton? skipButton;
    /// <summary>Shown for a moment (an <see cref="InGameSignController"/>) when the building step is done.</summary>
    public GameObject? buildDoneSign;
    /// <summary>Hands the player the hammers the tracked building's first level costs, so the first step can be done.</summary>
    public bool bGrantBuildHammers = true;

    ETutorialStep step;
    bool holdingTakeOff;
    readonly List<BaseUpgrade> heldSites = new();

    public ETutorialStep Step => step;
    public BuildingBase? BuildingToTrack => buildingToTrack.Exists() ? buildingToTrack : null;

    protected override void Awake() => slot.Claim(this);

    protected override void OnEnable()
    {
        EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
        EventManager.OnPrepareForTakeOff += AircraftTakeOffHandler;
        EventManager.OnWin += LevelEndHandler;
        EventManager.OnLose += LevelEndHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
        EventManager.OnPrepareForTakeOff -= AircraftTakeOffHandler;
        EventManager.OnWin -= LevelEndHandler;
        EventManager.OnLose -= LevelEndHandler;
        ReleaseTakeOff();
    }

    protected override void OnDestroy()
    {
        slot.Release(this);
        ReleaseTakeOff();
    }

    protected override void Start()
    {
        skipButton?.OnClick.AddListener(SkipTutorial);
        if (tutorialData == null || !tutorialData.HasTutorial)
        {
            // Nothing to teach: the level stays as authored, only the guide's own pieces go.
            step = ETutorialStep.Done;
            HideGuide();
            GameObject.SetActive(false);
            return;
        }
        hintPanel?.SetActive(true);
        BeginBuildStep();
    }

    protected override void Update()
    {
        // A level on the building alone moves the arrow on, even when another part of the level already
        // brought the take-off area back in the same upgrade.
        if (step == ETutorialStep.Build && (BuildingToTrack is not { } building || building.BuildingLevel > 0)) BeginTakeOffStep();
    }

    void BeginBuildStep()
    {
        if (BuildingToTrack is not { } building || building.BuildingLevel > 0)
        {
            BeginTakeOffStep();
            return;
        }
        step = ETutorialStep.Build;
        ShowArrow(1);
        SetHint(buildHint);
        if (takeOffCollider.Exists() && takeOffCollider!.ActiveSelf)
        {
            takeOffCollider.SetActive(false);
            holdingTakeOff = true;
        }
        foreach (var site in World.FindObjectsOfType<BaseUpgrade>(includeInactive: true))
        {
            if (site.HeldBack) continue;
            site.HeldBack = true;
            heldSites.Add(site);
        }
        if (bGrantBuildHammers && GameManager.instance is { } gm)
        {
            var owed = (int)MathF.Ceiling(building.CostAfterLevel(building.BuildingLevel)) - gm.PlayerHammerCnt;
            if (owed > 0) gm.IncreaseHammer(owed);
        }
    }

    void BeginTakeOffStep()
    {
        if (step == ETutorialStep.Build) buildDoneSign?.SetActive(true);
        ReleaseTakeOff();
        if (!takeOffCollider.Exists())
        {
            // Nothing to point at: the take-off teaches itself.
            FinishTutorial();
            return;
        }
        step = ETutorialStep.TakeOff;
        takeOffCollider!.SetActive(true);
        ShowArrow(0);
        SetHint(takeOffHint);
    }

    void AircraftTakeOffHandler()
    {
        if (step is ETutorialStep.Build or ETutorialStep.TakeOff) FinishTutorial();
    }

    // The level ended before the first take-off: the guide goes, and the next run teaches it again.
    void LevelEndHandler()
    {
        if (step is not (ETutorialStep.Build or ETutorialStep.TakeOff)) return;
        step = ETutorialStep.Done;
        ReleaseTakeOff();
        HideGuide();
        GameObject.SetActive(false);
    }

    /// <summary>The skip button: the whole first-run tutorial ends now, saved as done (the meta screen's part too).</summary>
    public void SkipTutorial()
    {
        // The layer lies under every modal: while one is open, the skip is not the player's to press.
        if (!ModalInput.NoneOpen(World)) return;
        if (step is not (ETutorialStep.Build or ETutorialStep.TakeOff)) return;
        FinishTutorial();
        tutorialData?.TutorialFinished();
    }

    // The level's guide is over; the saved flag stays up, as the meta screen's part of the first run
    // (equip, upgrade, embark) still follows and clears it.
    void FinishTutorial()
    {
        step = ETutorialStep.Done;
        ReleaseTakeOff();
        HideGuide();
        GameObject.SetActive(false);
    }

    void HideGuide()
    {
        ShowArrow(-1);
        hintPanel?.SetActive(false);
    }

    void ReleaseTakeOff()
    {
        foreach (var site in heldSites)
            if (site.Exists()) site.HeldBack = false;
        heldSites.Clear();
        if (!holdingTakeOff) return;
        holdingTakeOff = false;
        if (takeOffCollider.Exists()) takeOffCollider!.SetActive(true);
    }

    void ShowArrow(int index)
    {
        for (var i = 0; i < tutorialArrowsList.Count; i++)
            if (tutorialArrowsList[i].Exists()) tutorialArrowsList[i]!.SetActive(i == index);
    }

    void SetHint(string text)
    {
        if (hintText != null) hintText.Text = text;
    }
}
