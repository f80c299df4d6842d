using System.Globalization;

namespace Desktop.Host;

/// <summary>
/// The line a run ends with, read by bots, soak and balance scripts:
/// <c>result: running|win|lose scene=NAME level=N frames=N game_time=S</c>. The result is the level
/// manager's game-over state when the run stopped; outside a level it is <c>running</c>.
/// </summary>
static class RunSummary
{
    /// <summary>True once the current level is won or lost (what <c>--until-end</c> waits for).</summary>
    public static bool LevelDecided => GameManager.instance is { IsGameOver: true };

    public static string Result => GameManager.instance switch
    {
        { IsGameOver: true, DidWin: true } => "win",
        { IsGameOver: true } => "lose",
        _ => "running",
    };

    public static string Line(GameSession session, int frames)
    {
        var world = session.World;
        var scene = world.Scenes.ActiveScene?.Name ?? "none";
        var level = session.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel;
        return string.Create(CultureInfo.InvariantCulture,
            $"result: {Result} scene={scene} level={level} frames={frames} game_time={world.Time.GameTime:0.00}");
    }
}
