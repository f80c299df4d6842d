/// <summary>
/// The interface's one layering rule, as the sort orders of the level's screen canvases, bottom to top.
/// World canvases and labels lie under every screen canvas (the engine keeps them there). Below
/// <see cref="Modal"/> lies what shows with the game and never dims it; from <see cref="Modal"/> up,
/// panels with a dim over the whole window, the top-most open one owning input (<see cref="ModalInput"/>).
/// </summary>
public static class UiLayers
{
    /// <summary>The counters, a level's opening hint.</summary>
    public const int Hud = 5;
    /// <summary>Area badge, pause button, boosts, notices, the base alarm.</summary>
    public const int LevelScreen = 6;
    /// <summary>The first level's guide: its hint, SKIP, the opening title.</summary>
    public const int Tutorial = 7;

    /// <summary>The lowest modal layer.</summary>
    public const int Modal = 15;
    public const int PauseMenu = 15;
    /// <summary>The win and lose panels.</summary>
    public const int EndPanels = 16;
    /// <summary>The boost's stand-in advertisement.</summary>
    public const int BoostAd = 17;
    public const int LevelUpChoice = 20;
    public const int Settings = 30;
    public const int AdCountdown = 50;
}
