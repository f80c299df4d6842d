using Engine;

/// <summary>What the level manager and the stations ask of the level's screen; the HUD implements it.</summary>
public interface ILevelHud
{
    void SetHammerCountText(string text);
    void PulsateElement(GameObject? element);
    void StopPulsateElement_2(GameObject? element);
    void StopPulsateElements();
    void SetHandNInfinitySignVisibility(bool visible);
    bool IsHandNInfinitySignVisible();
}
