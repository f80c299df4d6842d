using Engine;
using Engine.UI;

/// <summary>
/// The level's pause menu: the HUD's pause button, Esc or the gamepad's Start opens it; Esc, Start, B or
/// resume closes it, and while its <see cref="settingsPanel"/> or the world map's question is open those keys
/// close that first. While open
/// it holds the game through the pause stack (<see cref="PauseReasons.PauseMenu"/>), the joystick is in
/// interface mode and the boost panel is hidden. Restart reloads the level; the world map entry asks
/// first (<see cref="worldMapConfirm"/>: stay, or leave for the overworld). The component sits on an object that stays active; <see cref="pauseMenuBackground"/> is
/// the menu shown and hidden.
/// </summary>
public sealed class PauseMenuUI : Component
{
    public GameObject? pauseMenuBackground;
    public UiButton? pauseButton;
    public UiButton? resumeButton;
    public UiButton? restartButton;
    public UiButton? mainMenuButton;
    /// <summary>The boost and ad panel whose children hide while the menu is open.</summary>
    public GameObject? inGameBoostNAdUI;
    /// <summary>The settings panel the menu's settings entry opens; it sits above the menu.</summary>
    public SettingsPanelUI? settingsPanel;
    /// <summary>"Leave the level?" over the menu; without it the world map entry leaves at once.</summary>
    public GameObject? worldMapConfirm;
    public UiButton? stayButton;
    public UiButton? leaveButton;

    bool open;

    /// <summary>The world map's question is showing.</summary>
    public bool IsAsking => open && worldMapConfirm != null && worldMapConfirm.ActiveSelf;

    public bool IsOpen => open;

    protected override void Start()
    {
        pauseButton?.OnClick.AddListener(Show);
        resumeButton?.OnClick.AddListener(Resume);
        restartButton?.OnClick.AddListener(Restart);
        mainMenuButton?.OnClick.AddListener(AskWorldMap);
        stayButton?.OnClick.AddListener(Stay);
        leaveButton?.OnClick.AddListener(MainMenu);
        pauseMenuBackground?.SetActive(false);
        worldMapConfirm?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        pauseButton?.OnClick.RemoveListener(Show);
        resumeButton?.OnClick.RemoveListener(Resume);
        restartButton?.OnClick.RemoveListener(Restart);
        mainMenuButton?.OnClick.RemoveListener(AskWorldMap);
        stayButton?.OnClick.RemoveListener(Stay);
        leaveButton?.OnClick.RemoveListener(MainMenu);
        // A menu torn down while open must not leave the game held.
        if (open) World.Pause.Release(PauseReasons.PauseMenu);
    }

    protected override void Update()
    {
        var input = World.Input;
        var back = input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.Start);
        if (!back && !(open && input.GetButtonDown(GamepadButton.B))) return;
        if (settingsPanel != null && settingsPanel.IsOpen) settingsPanel.Close();
        else if (IsAsking) Stay();
        else if (open) Resume();
        else Show();
    }

    /// <summary>Opens the menu and holds the game; a decided level has no menu.</summary>
    public void Show()
    {
        if (open || GameManager.instance is { IsGameOver: true }) return;
        open = true;
        var input = InputManager.Instance;
        if (input != null)
        {
            input.inputMode = EInputMode.EIM_UI;
            input.ResetMouseInputs();
        }
        pauseMenuBackground?.SetActive(true);
        World.Pause.Hold(PauseReasons.PauseMenu);
        UIManager.SetChildrenActive(inGameBoostNAdUI, false);
    }

    public void Resume()
    {
        if (!open) return;
        Release();
        pauseMenuBackground?.SetActive(false);
        UIManager.SetChildrenActive(inGameBoostNAdUI, true);
    }

    public void Restart()
    {
        Release();
        SceneSystem.instance?.RestartGame();
    }

    /// <summary>The world map entry: leaving drops the level's run, so the menu asks first.</summary>
    public void AskWorldMap()
    {
        if (!open) return;
        if (worldMapConfirm == null) MainMenu();
        else worldMapConfirm.SetActive(true);
    }

    /// <summary>Back from the question to the menu.</summary>
    public void Stay() => worldMapConfirm?.SetActive(false);

    public void MainMenu()
    {
        Release();
        if (SceneSystem.instance is { } scenes) scenes.LoadOverworld();
        else if (World.Scenes.SceneCount > SceneSystem.MetaSceneIndex) World.Scenes.LoadScene(SceneSystem.MetaSceneIndex);
    }

    void Release()
    {
        open = false;
        settingsPanel?.Close();
        worldMapConfirm?.SetActive(false);
        World.Pause.Release(PauseReasons.PauseMenu);
        if (InputManager.Instance is { } input) input.inputMode = EInputMode.EIM_Game;
    }
}
