using Engine;

/// <summary>
/// The player's settings for one session: sound (<see cref="AudioSettings"/>), fullscreen, the frame-time
/// label, the 3-D view's render scale and where the window was. Read from the preference store when the session opens; every change is
/// written at once and raised through <see cref="Changed"/>, so the window and the mixer follow it now and
/// the next start opens the same way. A stored value out of range is a warning naming the file and key,
/// and its default is used.
/// </summary>
public sealed class GameSettings
{
    public const string FullscreenKey = "DisplayFullscreen";
    public const string ShowFrameTimeKey = "DisplayShowFrameTime";
    public const string RenderScaleKey = "DisplayRenderScale";

    /// <summary>The 3-D view's share of the window's resolution, in percent; the interface is always drawn at full size.</summary>
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    /// <summary>The smallest window the interface is laid out for (portrait).</summary>
    public const int MinWindowWidth = 360;
    public const int MinWindowHeight = 640;
    /// <summary>Larger than any screen a window is placed on; a stored size beyond it is damaged.</summary>
    public const int MaxWindowSide = 16384;

    readonly IPreferenceStore? store;

    GameSettings(IPreferenceStore? store) => this.store = store;

    /// <summary>Settings kept nowhere (tests of components that only read them).</summary>
    public static GameSettings InMemory() => new(null);

    public AudioSettings Audio { get; private set; } = AudioSettings.Default;

    public bool Fullscreen { get; private set; }

    public bool ShowFrameTime { get; private set; }

    /// <summary>Percent of the window's resolution the 3-D view is drawn at, then scaled up (<see cref="MinRenderScale"/> to 100).</summary>
    public int RenderScale { get; private set; } = MaxRenderScale;

    /// <summary>The window's last size and position outside fullscreen, or null when none was kept.</summary>
    public WindowPlacement? Window { get; private set; }

    /// <summary>Raised after any setting changed (and was stored).</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>Reads every setting; <paramref name="sourceName"/> names the store's file in warnings.</summary>
    public static GameSettings Load(IPreferenceStore store, string sourceName)
    {
        var s = new GameSettings(store)
        {
            Audio = AudioSettings.Load(store, sourceName),
            Fullscreen = Flag(store, sourceName, FullscreenKey, "windowed"),
            ShowFrameTime = Flag(store, sourceName, ShowFrameTimeKey, "hidden"),
            RenderScale = Scale(store, sourceName),
        };
        s.renderScaleChosen = store.HasKey(RenderScaleKey) && s.RenderScale == store.GetInt(RenderScaleKey);
        s.Window = ReadWindow(store, sourceName);
        return s;
    }

    public void SetAudio(AudioSettings audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (audio == Audio) return;
        Audio = audio;
        if (store != null) audio.Save(store);
        Changed?.Invoke(this);
    }

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen) return;
        Fullscreen = on;
        store?.SetInt(FullscreenKey, on ? 1 : 0);
        Changed?.Invoke(this);
    }

    public void SetShowFrameTime(bool on)
    {
        if (on == ShowFrameTime) return;
        ShowFrameTime = on;
        store?.SetInt(ShowFrameTimeKey, on ? 1 : 0);
        Changed?.Invoke(this);
    }

    public void SetRenderScale(int percent)
    {
        if (percent is < MinRenderScale or > MaxRenderScale)
            throw new ArgumentOutOfRangeException(nameof(percent), percent, $"the render scale is from {MinRenderScale} to {MaxRenderScale} percent");
        renderScaleChosen = true;
        if (percent == RenderScale) return;
        RenderScale = percent;
        store?.SetInt(RenderScaleKey, percent);
        Changed?.Invoke(this);
    }

    bool renderScaleChosen;

    /// <summary>
    /// The window's default for this machine (a software renderer draws fewer pixels). A scale the player
    /// chose, now or in an earlier session, wins; the hint itself is not stored.
    /// </summary>
    public void SuggestRenderScale(int percent)
    {
        if (percent is < MinRenderScale or > MaxRenderScale)
            throw new ArgumentOutOfRangeException(nameof(percent), percent, $"the render scale is from {MinRenderScale} to {MaxRenderScale} percent");
        if (renderScaleChosen || percent == RenderScale) return;
        RenderScale = percent;
        Changed?.Invoke(this);
    }

    /// <summary>Keeps the window's size and position (the host calls it when the window moved or changed size).</summary>
    public void SetWindow(WindowPlacement placement)
    {
        if (placement.Width < MinWindowWidth || placement.Height < MinWindowHeight || placement.Width > MaxWindowSide || placement.Height > MaxWindowSide)
            throw new ArgumentOutOfRangeException(nameof(placement), placement, $"a window is from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowSide} pixels a side");
        if (Window == placement) return;
        Window = placement;
        if (store != null)
        {
            using var batch = store.BeginBatch();
            store.SetInt(WindowXKey, placement.X);
            store.SetInt(WindowYKey, placement.Y);
            store.SetInt(WindowWidthKey, placement.Width);
            store.SetInt(WindowHeightKey, placement.Height);
            batch.Commit();
        }
        Changed?.Invoke(this);
    }

    static bool Flag(IPreferenceStore store, string source, string key, string offMeaning)
    {
        if (!store.HasKey(key)) return false;
        var stored = store.GetInt(key);
        if (stored is 0 or 1) return stored == 1;
        Log.Warning($"{source}: field '{key}': expected 0 or 1, found {stored}; the default 0 ({offMeaning}) is used.");
        return false;
    }

    static int Scale(IPreferenceStore store, string source)
    {
        if (!store.HasKey(RenderScaleKey)) return MaxRenderScale;
        var stored = store.GetInt(RenderScaleKey);
        if (stored is >= MinRenderScale and <= MaxRenderScale) return stored;
        Log.Warning($"{source}: field '{RenderScaleKey}': expected {MinRenderScale} to {MaxRenderScale} percent, found {stored}; the default {MaxRenderScale} is used.");
        return MaxRenderScale;
    }

    static WindowPlacement? ReadWindow(IPreferenceStore store, string source)
    {
        var any = store.HasKey(WindowXKey) || store.HasKey(WindowYKey) || store.HasKey(WindowWidthKey) || store.HasKey(WindowHeightKey);
        if (!any) return null;
        var complete = store.HasKey(WindowXKey) && store.HasKey(WindowYKey) && store.HasKey(WindowWidthKey) && store.HasKey(WindowHeightKey);
        if (!complete)
        {
            Log.Warning($"{source}: fields '{WindowXKey}', '{WindowYKey}', '{WindowWidthKey}', '{WindowHeightKey}': expected all four, found only some; the default window is used.");
            return null;
        }
        var w = store.GetInt(WindowWidthKey);
        var h = store.GetInt(WindowHeightKey);
        if (!Side(source, WindowWidthKey, w, MinWindowWidth) || !Side(source, WindowHeightKey, h, MinWindowHeight)) return null;
        var x = store.GetInt(WindowXKey);
        var y = store.GetInt(WindowYKey);
        if (!Position(source, WindowXKey, x) || !Position(source, WindowYKey, y)) return null;
        return new WindowPlacement(x, y, w, h);
    }

    static bool Side(string source, string key, int value, int min)
    {
        if (value >= min && value <= MaxWindowSide) return true;
        Log.Warning($"{source}: field '{key}': expected {min} to {MaxWindowSide} pixels, found {value}; the default window is used.");
        return false;
    }

    static bool Position(string source, string key, int value)
    {
        if (value is > -MaxWindowSide and < MaxWindowSide) return true;
        Log.Warning($"{source}: field '{key}': expected a position from {-MaxWindowSide + 1} to {MaxWindowSide - 1}, found {value}; the default window is used.");
        return false;
    }
}

/// <summary>A window's top-left corner on the desktop and its size, in screen pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
