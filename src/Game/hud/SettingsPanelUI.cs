using System.Globalization;
using Engine;
using Engine.Content;
using Engine.UI;

/// <summary>
/// The settings panel, the same in the overworld and behind the pause menu's settings entry: master,
/// effects and music volume (sliders from 0 to 100), mute, fullscreen, the frame-time label and the 3-D
/// view's render scale, and with <see cref="offerQuit"/> a QUIT button. Opening it
/// shows the session's <see cref="GameSettings"/>; every change goes to them at once (stored, heard and
/// seen now, and kept for the next start). <see cref="panel"/> is the part shown and hidden; the component
/// sits on an object that stays active. With <see cref="closeOnEscape"/> Esc (or the gamepad's B) closes it;
/// in a level the pause menu routes those keys instead, on the overworld <see cref="backThrough"/>, so one press closes one layer.
/// </summary>
public sealed class SettingsPanelUI : Component, IContentChecked
{
    public GameObject? panel;
    /// <summary>Opens the panel (the overworld's gear, the pause menu's settings entry).</summary>
    public UiButton? openButton;
    public UiButton? closeButton;
    public UiSlider? masterSlider;
    public UiSlider? effectsSlider;
    public UiSlider? musicSlider;
    public UiText? masterValue;
    public UiText? effectsValue;
    public UiText? musicValue;
    public UiButton? muteButton;
    public UiButton? fullscreenButton;
    public UiButton? frameTimeButton;
    /// <summary>Steps the 3-D view's render scale through <see cref="RenderScaleSteps"/>; its label shows the percentage.</summary>
    public UiButton? renderScaleButton;
    /// <summary>Shows the game's version, so a player can name it in a report.</summary>
    public UiText? versionLabel;
    public bool closeOnEscape = true;
    /// <summary>The overworld's screen, whose Esc and B close this panel first (set with <see cref="closeOnEscape"/> off).</summary>
    public MetaScreen? backThrough;
    /// <summary>Ends the game; shown only with <see cref="offerQuit"/> (the overworld: a level leaves through its pause menu).</summary>
    public UiButton? quitButton;
    public bool offerQuit;

    public const string OnText = "ON";
    public const string OffText = "OFF";
    public static string VersionText => $"VERSION {GameVersion.Current}";

    /// <summary>The render scales the panel offers, from sharp to fast.</summary>
    public static readonly int[] RenderScaleSteps = { 100, 75, 50 };

    /// <summary>Developer option (--show-panel settings): one second into the next scene with a panel, open it the way a player does.</summary>
    static readonly WorldLocal<bool> developerOpen = new(nameof(DeveloperOpen));
    public static bool DeveloperOpen { get => developerOpen.Value; set => developerOpen.Value = value; }

    static readonly WaitForSecondsRealtime developerWait = new(1f);

    GameSettings? settings;
    Action<float>? onMaster, onEffects, onMusic;
    bool open;

    public bool IsOpen => open;

    /// <summary>The settings the panel edits: the session's, or kept in memory in a world without a session.</summary>
    public GameSettings Settings => settings ??= SettingsServices.Of(World) ?? GameSettings.InMemory();

    public void CheckContent(ContentCheck check)
    {
        if (panel == null) check.Fail(nameof(panel), "the panel's object (\"#id\")");
        if (closeButton == null) check.Fail(nameof(closeButton), "a close button (\"#id\")");
        foreach (var (slider, name) in new[] { (masterSlider, nameof(masterSlider)), (effectsSlider, nameof(effectsSlider)), (musicSlider, nameof(musicSlider)) })
        {
            if (slider == null) check.Fail(name, "a volume slider (\"#id\")");
            else if (slider.minValue != 0f || slider.maxValue != 100f)
                check.Fail(name, $"a volume slider from 0 to 100, found {slider.minValue.ToString(CultureInfo.InvariantCulture)} to {slider.maxValue.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    protected override void Start()
    {
        onMaster = v => SetVolume(v, 0);
        onEffects = v => SetVolume(v, 1);
        onMusic = v => SetVolume(v, 2);
        openButton?.OnClick.AddListener(Open);
        closeButton?.OnClick.AddListener(Close);
        muteButton?.OnClick.AddListener(ToggleMute);
        fullscreenButton?.OnClick.AddListener(ToggleFullscreen);
        frameTimeButton?.OnClick.AddListener(ToggleFrameTime);
        renderScaleButton?.OnClick.AddListener(NextRenderScale);
        quitButton?.OnClick.AddListener(Quit);
        if (backThrough != null) backThrough.BackAbove = CloseIfOpen;
        quitButton?.GameObject.SetActive(offerQuit);
        masterSlider?.OnValueChanged.AddListener(onMaster);
        effectsSlider?.OnValueChanged.AddListener(onEffects);
        musicSlider?.OnValueChanged.AddListener(onMusic);
        Settings.Changed += Show;
        if (versionLabel != null) versionLabel.Text = VersionText;
        panel?.SetActive(false);
        if (DeveloperOpen)
        {
            DeveloperOpen = false;
            StartCoroutine(CO_DeveloperOpen());
        }
    }

    System.Collections.IEnumerator CO_DeveloperOpen()
    {
        yield return developerWait;
        // In a level the entry is in the pause menu.
        World.FindObjectOfType<PauseMenuUI>()?.Show();
        Open();
    }

    protected override void OnDestroy()
    {
        openButton?.OnClick.RemoveListener(Open);
        closeButton?.OnClick.RemoveListener(Close);
        muteButton?.OnClick.RemoveListener(ToggleMute);
        fullscreenButton?.OnClick.RemoveListener(ToggleFullscreen);
        frameTimeButton?.OnClick.RemoveListener(ToggleFrameTime);
        renderScaleButton?.OnClick.RemoveListener(NextRenderScale);
        quitButton?.OnClick.RemoveListener(Quit);
        if (backThrough != null) backThrough.BackAbove = null;
        if (onMaster != null) masterSlider?.OnValueChanged.RemoveListener(onMaster);
        if (onEffects != null) effectsSlider?.OnValueChanged.RemoveListener(onEffects);
        if (onMusic != null) musicSlider?.OnValueChanged.RemoveListener(onMusic);
        if (settings != null) settings.Changed -= Show;
    }

    protected override void Update()
    {
        if (!open || !closeOnEscape) return;
        if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetButtonDown(GamepadButton.B)) Close();
    }

    public void Open()
    {
        if (open) return;
        open = true;
        panel?.SetActive(true);
        Show(Settings);
    }

    bool CloseIfOpen()
    {
        if (!open) return false;
        Close();
        return true;
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        panel?.SetActive(false);
    }

    /// <summary>Asks the session to quit; what the player changed is stored already.</summary>
    public void Quit()
    {
        if (PlatformServices.Of(World) is { } platform) platform.QuitRequested = true;
    }

    public void ToggleMute() => Settings.SetAudio(Settings.Audio with { Muted = !Settings.Audio.Muted });

    public void ToggleFullscreen() => Settings.SetFullscreen(!Settings.Fullscreen);

    public void ToggleFrameTime() => Settings.SetShowFrameTime(!Settings.ShowFrameTime);

    /// <summary>The next smaller step, wrapping to full size; a stored scale between steps goes to the next one below it.</summary>
    public void NextRenderScale()
    {
        var now = Settings.RenderScale;
        foreach (var step in RenderScaleSteps)
            if (step < now)
            {
                Settings.SetRenderScale(step);
                return;
            }
        Settings.SetRenderScale(RenderScaleSteps[0]);
    }

    void SetVolume(float percent, int which)
    {
        var v = MathEx.Clamp(MathF.Round(percent) / 100f, 0f, 1f);
        var a = Settings.Audio;
        Settings.SetAudio(which switch
        {
            0 => a with { Master = v },
            1 => a with { Effects = v },
            _ => a with { Music = v },
        });
    }

    /// <summary>Puts the current values on the controls (without raising their events).</summary>
    void Show(GameSettings s)
    {
        if (!open) return;
        Slider(masterSlider, masterValue, s.Audio.Master);
        Slider(effectsSlider, effectsValue, s.Audio.Effects);
        Slider(musicSlider, musicValue, s.Audio.Music);
        Toggle(muteButton, s.Audio.Muted);
        Toggle(fullscreenButton, s.Fullscreen);
        Toggle(frameTimeButton, s.ShowFrameTime);
        if (renderScaleButton?.GameObject.GetComponentInChildren<UiText>() is { } scale)
            scale.Text = s.RenderScale.ToString(CultureInfo.InvariantCulture) + "%";
    }

    static void Slider(UiSlider? slider, UiText? label, float volume)
    {
        var percent = MathF.Round(volume * 100f);
        slider?.SetValueWithoutNotify(percent);
        if (label != null) label.Text = ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A switch is a button whose label reads ON or OFF and whose colour follows.</summary>
    static void Toggle(UiButton? button, bool on)
    {
        if (button == null) return;
        if (button.GameObject.GetComponent<UiImage>() is { } image) image.style = on ? UiStyle.Success : UiStyle.Secondary;
        if (button.GameObject.GetComponentInChildren<UiText>() is { } label) label.Text = on ? OnText : OffText;
    }
}
