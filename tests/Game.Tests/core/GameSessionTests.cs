namespace Game.Tests.core;

public class GameSessionTests
{
    [Fact]
    public void The_level_and_the_tutorial_flag_survive_quitting_and_starting_the_game_again()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = GameSession.Create(new GameOptions { Scene = 2, DataDir = dataDir, Level = 4 }))
            {
                Assert.True(first.Start());
                first.Content.GetAsset<TutorialData>("assets/progress/TutorialData").TutorialFinished();
                first.Step(1f / 60f);
            }
            // Nothing of the run may be left on disk in the clear.
            foreach (var file in Directory.GetFiles(dataDir))
                Assert.DoesNotContain("currentLevel", File.ReadAllText(file));

            using var second = GameSession.Create(new GameOptions { Scene = 2, DataDir = dataDir });
            Assert.True(second.Start());
            Assert.Equal(4, second.Content.GetAsset<LevelProgress>(GameSession.LevelProgressAsset).CurrentLevel);
            Assert.False(second.Content.GetAsset<TutorialData>("assets/progress/TutorialData").HasTutorial);
            Assert.Equal(4, SceneSystem.instance!.CurrentLevel);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_second_copy_of_the_game_cannot_open_the_same_data_folder()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-lock-" + Guid.NewGuid().ToString("N"));
        using var session = GameSession.Create(new GameOptions { DataDir = dataDir });
        var other = Path.Combine(dataDir, ".lock");
        Assert.True(File.Exists(other));
        Assert.ThrowsAny<IOException>(() => new FileStream(other, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
    }
}
