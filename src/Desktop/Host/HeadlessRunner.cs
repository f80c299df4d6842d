namespace Desktop.Host;

/// <summary>Steps the game with a fixed 1/60 s frame and draws nothing; never touches Raylib.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameOptions options)
    {
        using var session = Program.CreateSession(options);
        if (session == null) return 1;
        if (options.Autoplay) session.World.Input.Source = new AutoPilot(session.World);
        if (!session.Start()) return 1;
        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames && !session.QuitRequested; i++) session.Step(FrameTime);
        return 0;
    }
}
