using Engine;

namespace Game.Tests;

/// <summary>
/// The game played headless from the content folder, one session at a time, in a data folder of its
/// own that is removed afterwards. Callback errors are rethrown; frames step at 1/60 s.
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "skyforge-test-" + Guid.NewGuid().ToString("N"));

    GameSession? session;

    public GameSession Session => session ?? throw new InvalidOperationException("no session yet");

    public World World => Session.World;

    public float Now => World.Time.GameTime;

    /// <summary>
    /// Raised for every session this run opens, before its first scene: the hub's lists, the sound output
    /// and the switches belong to the session's world, so whoever listens across sessions joins each one here.
    /// </summary>
    public event Action<GameSession>? SessionCreated;

    /// <summary>Opens a session on this run's data folder, closing the previous one first (as quitting the game does).</summary>
    public GameSession Create(GameOptions options)
    {
        Quit();
        options.DataDir = DataDir;
        session = GameSession.Create(options);
        session.World.ThrowOnCallbackException = true;
        SessionCreated?.Invoke(session);
        return session;
    }

    /// <summary>Opens a session and loads its first scene; the scene's content must be good.</summary>
    public GameSession Start(GameOptions options, IInputSource? input = null)
    {
        var s = Create(options);
        if (input != null) s.World.Input.Source = input;
        Assert.True(s.Start(), s.World.Scenes.LastError);
        return s;
    }

    /// <summary>Opens a session played by the bot (as <c>--autoplay</c>) and loads its first scene.</summary>
    public GameSession StartWithBot(GameOptions options)
    {
        options.Autoplay = true;
        var s = Create(options);
        s.World.Input.Source = new AutoPilot(s.World);
        Assert.True(s.Start(), s.World.Scenes.LastError);
        return s;
    }

    /// <summary>
    /// Starts as a returning player, whose first-run tutorial is done: the level as authored, with no
    /// guide holding the take-off back and no hammers handed out.
    /// </summary>
    public GameSession StartReturning(GameOptions options, IInputSource? input = null)
    {
        var s = Create(options);
        s.Content.GetAsset<TutorialData>("assets/progress/TutorialData").TutorialFinished();
        if (input != null) s.World.Input.Source = input;
        Assert.True(s.Start(), s.World.Scenes.LastError);
        return s;
    }

    /// <summary>Steps frames for <paramref name="seconds"/>, calling <paramref name="each"/> before every frame.</summary>
    public void Run(float seconds, Action? each = null)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            each?.Invoke();
            Session.Step(Frame);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; returns <paramref name="done"/>.</summary>
    public bool RunUntil(Func<bool> done, float seconds, Action? each = null)
    {
        for (var t = 0f; t < seconds && !done(); t += Frame)
        {
            each?.Invoke();
            Session.Step(Frame);
        }
        return done();
    }

    /// <summary>Closes the session as quitting the game does (stores written, the data folder released); the folder stays.</summary>
    public void Quit()
    {
        session?.Dispose();
        session = null;
    }

    public void Dispose()
    {
        Quit();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }
}
