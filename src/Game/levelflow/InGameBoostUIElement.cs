using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>Where a boost button is in its cycle.</summary>
public enum EBoostButtonState
{
    /// <summary>Full, pressable while shown.</summary>
    Ready,
    /// <summary>Pressed: waiting for the ad.</summary>
    Advert,
    /// <summary>The boost runs; the fill empties.</summary>
    Active,
    /// <summary>The short rest between the end of the boost and the refill.</summary>
    Rest,
    /// <summary>Refilling; pressable again once shown after a landing.</summary>
    Cooldown,
}

/// <summary>
/// One HUD boost button. One state machine drives it (ready → advert → active → rest → cooldown →
/// ready), counted on game time in LateUpdate, after every frame's updates, so a pause stops it and
/// nothing is allocated per frame. A press during the cooldown (allowed once a take-off shows the button
/// again) starts a fresh activation and drops the old cooldown; a boost that is running is never started
/// again. Leaving the level while a boost runs ends it, since the boosts change run-wide assets.
/// </summary>
public sealed class InGameBoostUIElement : Component, IContentChecked
{
    public UiImage? backgroundIMG;
    public UiImage? foregroundIMG;
    public UiImage? elementStateIMG;
    public UiButton? boostActivationBTN;
    /// <summary>The AD tag: shown while a press would start a rewarded ad.</summary>
    public GameObject? adMark;
    public string boostName = "";
    public string? boostBackground;
    public string? boostForeground;
    public float boostActivationDuration = 20f;
    public float boostRestDuration = 0.25f;
    public ERewardedAdType rewardedAdType = ERewardedAdType.ERAT_ShieldBoost;

    [ContentIgnore] public BoostTimerUI? boostTimerUI;
    [ContentIgnore] public bool bCanUpdateBoost;

    Action<InGameBoostUIElement>? showAdFunc;
    IInGameBoost? inGameBoost;
    EBoostButtonState state = EBoostButtonState.Ready;
    EBoostButtonState stateBeforeAdvert = EBoostButtonState.Ready;
    float elapsed;
    float fillAtCooldownStart;
    bool visible = true;

    public ERewardedAdType RewardedAdType => rewardedAdType;
    public EBoostButtonState State => state;
    public IInGameBoost? Boost => inGameBoost;
    public bool IsVisible => visible;
    public float Fill => foregroundIMG?.FillAmount ?? 0f;

    public void CheckContent(ContentCheck check)
    {
        check.Range(boostActivationDuration, 0.1f, 3600f, nameof(boostActivationDuration));
        check.Range(boostRestDuration, 0f, 60f, nameof(boostRestDuration));
    }

    /// <summary>Binds the press to <paramref name="action"/> (the panel's ad request) and fills the button.</summary>
    public void Init(Action<InGameBoostUIElement> action)
    {
        showAdFunc = action;
        if (boostActivationBTN != null)
        {
            boostActivationBTN.OnClick.RemoveAllListeners();
            boostActivationBTN.OnClick.AddListener(OnBoostActivationBTNClicked);
        }
        SetFill(1f);
    }

    public void OnBoostActivationBTNClicked()
    {
        if (state is EBoostButtonState.Advert or EBoostButtonState.Active or EBoostButtonState.Rest) return;
        if (boostActivationBTN != null && !boostActivationBTN.IsInteractable) return;
        stateBeforeAdvert = state;
        state = EBoostButtonState.Advert;
        ToggleButtonInteraction(false);
        showAdFunc?.Invoke(this);
    }

    /// <summary>The ad was not watched: the button goes back to where it was, pressable.</summary>
    public void AdvertFailed()
    {
        if (state != EBoostButtonState.Advert) return;
        state = stateBeforeAdvert;
        ToggleButtonInteraction(visible);
    }

    public void ToggleButtonInteraction(bool bCanInteract)
    {
        if (boostActivationBTN != null) boostActivationBTN.interactable = bCanInteract;
        adMark?.SetActive(bCanInteract);
    }

    /// <summary>Runs <paramref name="gameBoost"/> (bound on first use) with a timer bar made from <paramref name="boostTimerUIGO"/>.</summary>
    public void ActivateBoost(IInGameBoost? gameBoost, Transform? timerUIParent, Prefab? boostTimerUIGO)
    {
        if (state is EBoostButtonState.Active or EBoostButtonState.Rest) return;
        inGameBoost ??= gameBoost;
        if (inGameBoost == null)
        {
            AdvertFailed();
            return;
        }
        inGameBoost.ActivateBoost();
        bCanUpdateBoost = true;
        state = EBoostButtonState.Active;
        elapsed = 0f;
        ToggleButtonInteraction(false);
        if (boostTimerUIGO != null)
        {
            var bar = boostTimerUIGO.Instantiate(World, timerUIParent);
            boostTimerUI = bar.GetComponent<BoostTimerUI>();
            boostTimerUI?.Initialize(boostBackground, boostForeground, boostName);
        }
    }

    /// <summary>Shows or hides the button's images; a button not running a boost also becomes (un)pressable.</summary>
    public void SetVisiblity(bool bIsVisible)
    {
        visible = bIsVisible;
        if (backgroundIMG != null) backgroundIMG.Enabled = bIsVisible;
        if (foregroundIMG != null) foregroundIMG.Enabled = bIsVisible;
        if (elementStateIMG != null) elementStateIMG.Enabled = bIsVisible;
        if (state is EBoostButtonState.Ready or EBoostButtonState.Cooldown) ToggleButtonInteraction(bIsVisible);
    }

    protected override void LateUpdate()
    {
        if (bCanUpdateBoost) inGameBoost?.UpdateBoost();
        var dt = World.Time.DeltaTime;
        switch (state)
        {
            case EBoostButtonState.Active:
                elapsed += dt;
                var left = 1f - elapsed / boostActivationDuration;
                SetFill(MathF.Max(0f, MathF.Min(Fill, left)));
                boostTimerUI?.SetTimerPercent(left);
                if (elapsed > boostActivationDuration) EndBoost();
                break;
            case EBoostButtonState.Rest:
                elapsed += dt;
                if (elapsed >= boostRestDuration)
                {
                    state = EBoostButtonState.Cooldown;
                    elapsed = 0f;
                    fillAtCooldownStart = Fill;
                }
                break;
            case EBoostButtonState.Cooldown:
                elapsed += dt;
                SetFill(MathEx.Lerp(fillAtCooldownStart, 1f, MathEx.Clamp01(elapsed / boostActivationDuration)));
                if (elapsed > boostActivationDuration)
                {
                    state = EBoostButtonState.Ready;
                    SetFill(1f);
                    ToggleButtonInteraction(visible);
                }
                break;
        }
    }

    void EndBoost()
    {
        bCanUpdateBoost = false;
        inGameBoost?.DeactivateBoost();
        if (boostTimerUI.Exists()) World.Destroy(boostTimerUI!.GameObject);
        boostTimerUI = null;
        SetFill(0f);
        state = EBoostButtonState.Rest;
        elapsed = 0f;
    }

    protected override void OnDestroy()
    {
        // The boosts change run-wide assets (the bullet damage): a boost cut short by the level's end is ended here.
        if (state == EBoostButtonState.Active) inGameBoost?.DeactivateBoost();
        bCanUpdateBoost = false;
    }

    void SetFill(float value)
    {
        if (foregroundIMG != null) foregroundIMG.FillAmount = value;
    }
}
