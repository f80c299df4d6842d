/*
 * Times how long a tagged player collider stays in the trigger volume and announces a take-off
 * once the time is full. The first stay call records the collider, later ones advance fillAmount,
 * and reaching the duration sets completed, raises the preparation events and starts the
 * coroutine. The coroutine waits for permission, resets the pad and raises the start event.
 * Leaving the volume clears the count but not completed, so a take-off already under way still
 * finishes.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The pad the pilot stands on to take off: a second of standing still (finger lifted) fills the timer,
/// then the take-off is prepared and starts 0.25 s after the level allows it. Only the recorded pilot's
/// stay advances the count, and completion latches until the values are reset, so other bodies in the
/// volume neither speed it up nor start a second take-off.
/// </summary>
public sealed class TakeOffArea : Component, ITriggerListener
{
    public float stayInAreaDuration = 1f;
    public GameObject? takeOffTimerUI;
    public float takeOffTimerYOffset = 6f;
    public float takeOffTimerXRotation = 45f;
    public GameObject? takeOffTxtImg;
    public GameObject? takeOffTxtMaskedImg;
    public GameEventsSO? OnTakeOffProgressCompleted;

    [ContentIgnore] public float fillAmount;
    [ContentIgnore] public bool bIsPlayerInside;
    [ContentIgnore] public bool bIsFirstTakeOff = true;

    /// <summary>
    /// The collider being timed; null until a stay call claims one, and again after a reset.
    /// </summary>
    Collider? player;
    IFillable? timerFill;
    IFillable? label;
    IFillable? maskedLabel;
    bool completed;
    static readonly WaitForSeconds takeOffDelay = new(0.25f);

    public bool IsCounting => player != null && !completed;

    protected override void Start()
    {
        fillAmount = 0f;
        player = null;
        if (takeOffTimerUI != null)
        {
            var t = takeOffTimerUI.Transform;
            // Looks for the fill at the third child of the first child; any other layout falls
            // back to a search that includes inactive objects.
            timerFill = t.ChildCount > 0 && t.GetChild(0).ChildCount > 2
                ? t.GetChild(0).GetChild(2).GameObject.GetComponent<IFillable>()
                : takeOffTimerUI.GetComponentInChildren<IFillable>(includeInactive: true);
            takeOffTimerUI.SetActive(false);
            t.Rotation = MathEx.Euler(takeOffTimerXRotation, 0, 0);
        }
        label = takeOffTxtImg?.GetComponent<IFillable>();
        maskedLabel = takeOffTxtMaskedImg?.GetComponent<IFillable>();
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        if (player == null)
        {
            if (!other.CompareTag(ConstantContainer.PlayerTag) || completed) return;
            player = other;
            bIsPlayerInside = true;
            if (timerFill != null) timerFill.FillAmount = 0f;
            PlaceTimer();
            takeOffTimerUI?.SetActive(true);
            return;
        }
        if (other != player) return;
        PlaceTimer();
        // A touch pauses the count without clearing it, and the timer still follows the pilot
        // because it is placed before this check.
        if (completed || InputManager.Instance?.IsTouchContinues() == true) return;

        if (fillAmount < stayInAreaDuration)
        {
            // Holds seconds and can pass the duration, hence the clamp: 0.25 s of 1 s gives f =
            // 0.25, so label drops to 0.75 and maskedLabel rises to 0.25.
            fillAmount += World.Time.DeltaTime;
            var f = MathEx.Clamp01(fillAmount / stayInAreaDuration);
            if (label != null) label.FillAmount = MathEx.Lerp(1f, 0f, f);
            if (maskedLabel != null) maskedLabel.FillAmount = MathEx.Lerp(0f, 1f, f);
            if (timerFill != null) timerFill.FillAmount = f;
        }
        // Tested again so the call that fills the timer also completes it; a duration of 0 skips
        // the division above and completes here.
        if (fillAmount < stayInAreaDuration) return;

        completed = true;
        EventManager.PrepareForTakeOffEvent();
        OnTakeOffProgressCompleted?.RaiseEvent();
        if (bIsFirstTakeOff)
        {
            bIsFirstTakeOff = false;
            Transform.Parent?.GameObject.GetComponent<LandingArea>()?.OnFirstTakeOfHandler();
        }
        StartCoroutine(CO_DelayedTakeOff());
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == player) ResetValues();
    }

    void PlaceTimer()
    {
        if (takeOffTimerUI == null || player == null || !player.Exists()) return;
        takeOffTimerUI.Transform.Position = player.Transform.Position + new Vector3(0, takeOffTimerYOffset, 0);
    }

    IEnumerator CO_DelayedTakeOff()
    {
        // A missing settings instance counts as permission, so the wait cannot hang on it.
        yield return new WaitUntil(static () => GeneralSettings.instance == null || GeneralSettings.instance.bCanTakeOff);
        yield return takeOffDelay;
        // The reset leaves completed set, so it is cleared separately; until then OnTriggerStay
        // refuses to claim a pilot who left and came back.
        ResetValues();
        completed = false;
        EventManager.AircraftTakeOffStartEvent();
    }

    void ResetValues()
    {
        player = null;
        bIsPlayerInside = false;
        fillAmount = 0f;
        if (label != null) label.FillAmount = 1f;
        if (maskedLabel != null) maskedLabel.FillAmount = 0f;
        takeOffTimerUI?.SetActive(false);
    }
}
