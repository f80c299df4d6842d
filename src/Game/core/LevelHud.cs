using Engine;
using Engine.UI;

/// <summary>
/// The level's minimal screen behind <see cref="ILevelHud"/>: the experience bar (where collected metal
/// flies to), the hammer and metal counters, and the steering hint. Pulsing upgrade markers is left to
/// the fuller HUD; here those calls change nothing.
/// </summary>
public sealed class LevelHud : Component, ILevelHud
{
    static LevelHud? current;
    /// <summary>The scene's HUD, or null once it is destroyed.</summary>
    public static LevelHud? Current => current.Exists() ? current : null;

    public UiRect? inGameExpUI;
    public HammerUI? hammerUI;
    public GameObject? handNInfinitySignUI;

    public UiRect? InGameExpUI => inGameExpUI;
    public UiRect? HammerUI => hammerUI?.GetComponent<UiRect>();

    protected override void Awake()
    {
        if (Current != null && Current != this)
        {
            World.Destroy(GameObject);
            return;
        }
        current = this;
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    public void SetHammerCountText(string text) => hammerUI?.SetHammerCountText(text);

    public void PulsateElement(GameObject? element) { }

    public void StopPulsateElement_2(GameObject? element) { }

    public void StopPulsateElements() { }

    public void SetHandNInfinitySignVisibility(bool visible) => handNInfinitySignUI?.SetActive(visible);

    public bool IsHandNInfinitySignVisible() => handNInfinitySignUI != null && handNInfinitySignUI.ActiveSelf;
}
