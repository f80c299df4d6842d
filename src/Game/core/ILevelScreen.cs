using Engine;

/// <summary>
/// What the level's features ask of the level's screen: counters, marker pulses, the ready-squad notice,
/// the tower-defence counters and leaving a won level. The scene's screen (<c>UIManager</c>) implements it,
/// so the features below it never name it.
/// </summary>
public interface ILevelScreen
{
    void SetHammerCountText(string text);
    void PulsateElement(GameObject? element);
    void StopPulsateElement_2(GameObject? element);
    void StopPulsateElements();
    void SetHandNInfinitySignVisibility(bool visible);
    bool IsHandNInfinitySignVisible();

    /// <summary>Shows or hides the ready-squad notice pointing at <paramref name="target"/>.</summary>
    void SetSquadNotificationUI(bool bIsVisible, Transform? target);

    void SetTowerDefenseUIVisibility(bool visible);
    void SetWaveCountText(string text);
    void SetUnitKillCountText(string text);
    void SetTDCountdownText(string text);
    void SetTDCountdownVisibility(bool visible);

    /// <summary>NEXT LEVEL: an interstitial first when one is due, then the overworld.</summary>
    void NextLevelAfterAd();
}
