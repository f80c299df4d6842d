/*
 * Runs whole game sessions over one data folder through GameRun, to check what outlasts a quit and
 * that the running game keeps its lock file to itself. The first test plays two sessions in a row,
 * and the second must find what the first one left behind.
 */
namespace Game.Tests.core;

public class GameSessionTests
{
    [Fact]
    public void The_level_and_the_tutorial_flag_survive_quitting_and_starting_the_game_again()
    {
        using var run = new GameRun();
        var first = run.Start(new GameOptions { Scene = 2, Level = 4 });
        first.Content.GetAsset<TutorialData>("assets/progress/TutorialData").TutorialFinished();
        run.Run(GameRun.Frame);
        run.Quit();
        // Nothing of the run may be left on disk in the clear.
        foreach (var file in Directory.GetFiles(run.DataDir))
            Assert.DoesNotContain("currentLevel", File.ReadAllText(file));

        // Level is left out of these options, so the 4 expected below has to come from the saved
        // progress.
        var second = run.Start(new GameOptions { Scene = 2 });
        Assert.Equal(4, second.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel);
        Assert.False(second.Content.GetAsset<TutorialData>("assets/progress/TutorialData").HasTutorial);
        Assert.Equal(4, SceneSystem.instance!.CurrentLevel);
    }

    [Fact]
    public void A_second_copy_of_the_game_cannot_open_the_same_data_folder()
    {
        using var run = new GameRun();
        run.Create(new GameOptions());
        var other = Path.Combine(run.DataDir, ".lock");
        Assert.True(File.Exists(other));
        // FileShare.None asks for sole access, so the open fails with an IOException as long as
        // the game holds the file.
        Assert.ThrowsAny<IOException>(() => new FileStream(other, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
    }
}
