using Engine;
using Engine.UI;

/// <summary>
/// The level's counters: the experience bar (where collected metal flies to) and the hammer and metal
/// counters. The rest of the level's screen, behind <see cref="ILevelScreen"/>, is <see cref="UIManager"/>,
/// which passes the hammer count on here.
/// </summary>
public sealed class LevelHud : Component
{
    static readonly SceneSingleton<LevelHud> slot = new();
    /// <summary>The scene's HUD, or null once it is destroyed.</summary>
    public static LevelHud? Current => slot.Current;

    public UiRect? inGameExpUI;
    public HammerUI? hammerUI;

    public UiRect? InGameExpUI => inGameExpUI;
    public UiRect? HammerUI => hammerUI?.GetComponent<UiRect>();

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public void SetHammerCountText(string text) => hammerUI?.SetHammerCountText(text);
}
