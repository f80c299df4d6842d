namespace Desktop.Host;

/// <summary>
/// Steps the game with a fixed 1/60 s frame and draws nothing; never touches Raylib. Stops at
/// <c>--frames N</c>, when the game quits, or with <c>--until-end</c> once the level is decided, and
/// ends with the <see cref="RunSummary"/> line on standard output.
/// </summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    internal static int Run(GameOptions options, TextWriter output, LogFile? logFile = null, Action<GameSession>? sessionCreated = null)
    {
        using var session = Program.CreateSession(options, logFile);
        if (session == null) return 1;
        sessionCreated?.Invoke(session);
        if (options.Autoplay) session.World.Input.Source = AutoPilot.For(session.World, options);
        if (!session.Start()) return 1;
        var cap = options.Frames ?? int.MaxValue;
        var frames = 0;
        while (frames < cap && !session.QuitRequested)
        {
            session.Step(FrameTime);
            frames++;
            if (options.UntilEnd && RunSummary.LevelDecided) break;
        }
        output.WriteLine(RunSummary.Line(session, frames));
        return 0;
    }
}
