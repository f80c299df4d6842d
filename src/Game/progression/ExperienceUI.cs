using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The HUD's experience bar: the player level ("LV.2"), the bar's fill and the "12 / 44" text, redrawn
/// whenever the level's experience changes, with a short shake of the bar on every gain.
/// </summary>
public sealed class ExperienceUI : Component
{
    public UiText? levelTxt;
    public UiSlider? experienceBar;
    public UiText? experienceText;
    public float shakeDuration = 0.05f;
    public Vector2 shakeStrength = new(50f, 10f);

    [ContentIgnore] public bool bIsShaking;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same object, whatever
    /// GameManager.instance is by then.
    /// </summary>
    InGameExpController? controller;
    UiRect? barRect;
    /// <summary>
    /// Each shake offset is added to this position, not to the current one, so the bar cannot
    /// drift.
    /// </summary>
    Vector2 barRest;
    float shakeLeft;

    protected override void Start()
    {
        if (levelTxt != null && experienceBar != null)
        {
            levelTxt.Text = "LV.1";
            experienceBar.SetValueWithoutNotify(0f);
            if (experienceText != null) experienceText.Text = "0/100";
        }
        barRect = experienceBar?.Rect;
        if (barRect != null) barRest = barRect.anchoredPosition;
        controller = GameManager.instance?.InGameExpController;
        if (controller == null) return;
        controller.CurrentExpChangedEvent += ChangeExperience;
        controller.CurrentLevelChangedEvent += SetLevelTxt;
        // From the first frame the level's own figures, written as every later gain writes them.
        SetLevelTxt(controller.PlayerLevel);
        ShowExperience(controller.Exp, controller.TotalExp);
    }

    protected override void OnDestroy()
    {
        if (controller == null) return;
        controller.CurrentExpChangedEvent -= ChangeExperience;
        controller.CurrentLevelChangedEvent -= SetLevelTxt;
    }

    public void ChangeExperience(int currentlyOwnedExpPoints, int expGoal)
    {
        if (currentlyOwnedExpPoints < 0 || expGoal < 0) return;
        ShowExperience(currentlyOwnedExpPoints, expGoal);
        ShakeExpBar();
    }

    // A level-up held back by the spacing keeps the bar full: the text reads full too, not "196 / 52".
    void ShowExperience(int exp, int goal)
    {
        var shown = goal > 0 ? Math.Min(exp, goal) : exp;
        if (experienceText != null)
            experienceText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", shown, goal);
        SetExperienceBarValue(goal > 0 ? (float)shown / goal : 0f);
    }

    public void SetLevelTxt(int newLevel)
    {
        if (newLevel <= 0 || levelTxt == null) return;
        levelTxt.Text = "LV." + newLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void SetExperienceBarValue(float newValue)
    {
        if (newValue < 0f || experienceBar == null) return;
        experienceBar.SetValueWithoutNotify(newValue);
    }

    public void ShakeExpBar()
    {
        // A gain during a shake neither restarts nor extends it.
        if (bIsShaking || barRect == null) return;
        bIsShaking = true;
        shakeLeft = shakeDuration;
    }

    protected override void Update()
    {
        if (!bIsShaking || barRect == null) return;
        shakeLeft -= World.Time.DeltaTime;
        if (shakeLeft <= 0f)
        {
            barRect.anchoredPosition = barRest;
            bIsShaking = false;
            return;
        }
        // The offset shrinks linearly as time runs out: with the default 0.05 s and 0.03 s left,
        // fade is 0.6, so the bar moves at most 30 sideways and 6 vertically.
        var fade = shakeDuration > 0f ? shakeLeft / shakeDuration : 0f;
        var r = World.Random;
        barRect.anchoredPosition = barRest + new Vector2(r.Range(-1f, 1f) * shakeStrength.X, r.Range(-1f, 1f) * shakeStrength.Y) * fade;
    }
}
