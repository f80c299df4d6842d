using _Scripts._Behavioral.Overworld;
using Engine;

namespace Game.Tests.loop;

/// <summary>
/// The whole game, played by the bot from the logo: the first-run level, its win, the meta scene with the
/// level-end chest and the tutorial (a card upgraded, embarked), the next level lost and retried and won,
/// the map's won sequence and the third level; the game is closed and started again in the middle. The
/// saved state is checked after each step.
/// </summary>
public sealed class GameLoopTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);
    int Level => Asset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel;
    bool ChestDue => Asset<EndGameUnlockablesSO>("assets/progress/EndGameUnlockablesSO").CanOpenChest;
    PlayerMetaData Wallet => Asset<PlayerMetaData>("assets/meta/PlayerMetaData");
    int Scene => run.World.Scenes.ActiveScene?.BuildIndex ?? -1;

    /// <summary>The scene that plays <paramref name="level"/>, by the build's own count of level scenes.</summary>
    int SceneOf(int level) => SceneSystem.FirstLevelSceneIndex + MathEx.Mod(level - 1, run.World.Scenes.SceneCount - SceneSystem.FirstLevelSceneIndex);

    void Launch()
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 0, Seed = 7, Autoplay = true });
        s.World.Input.Source = new AutoPilot(s.World);
        Assert.True(s.Start(), s.World.Scenes.LastError);
    }

    void RunTo(Func<bool> done, float seconds, string what) => Assert.True(run.RunUntil(done, seconds), $"{what}: scene {Scene}, level {Level}");

    bool Over(bool won) => GameManager.instance is { IsGameOver: true } && UIManager.instance is { } ui
        && (won ? ui.winPanel : ui.losePanel) is { ActiveInHierarchy: true };

    [Fact]
    public void Three_levels_a_loss_and_a_restart_keep_the_saved_state_in_step()
    {
        // First run: the tutorial level straight after the logo and loading scenes.
        Launch();
        RunTo(() => Scene == SceneOf(1), 10f, "first-run level");
        Assert.Equal((1, false), (Level, ChestDue));
        RunTo(() => Over(won: true), 600f, "level 1 won");
        Assert.True(ChestDue);

        // Next level → the meta scene: the chest, then the tutorial upgrades the soldier card and embarks.
        var coins = Wallet.coins;
        RunTo(() => Scene == SceneSystem.MetaSceneIndex, 20f, "meta after level 1");
        Assert.Equal(2, Level);
        RunTo(() => Scene == SceneOf(2), 90f, "embarked on level 2");
        Assert.Equal(1f, run.World.Time.BaseTimeScale); // the map's fast intro stays in the map
        Assert.False(ChestDue);
        Assert.False(Asset<TutorialData>("assets/progress/TutorialData").HasTutorial);
        Assert.Equal(2, Wallet.metaCardList.First(c => c.cardName == "SOLDIER").cardLevel);
        Assert.Contains(Wallet.equippedCardsList, c => c?.cardName == "FLAME");
        var chestCoins = Asset<MetaChestDataSO>("assets/meta/chests/LevelEndPool").chestData[0].chestCards.Where(e => e.card is ChestCard_CoinSO).Sum(e => e.Amount);
        Assert.Equal(coins + chestCoins - 50, Wallet.coins); // level 1's chest once, the soldier's first upgrade paid
        var afterEmbark = (Wallet.coins, Wallet.keys);

        // Closed in the middle of level 2 and started again: everything saved comes back.
        run.Quit();
        Launch();
        RunTo(() => Scene == SceneSystem.MetaSceneIndex, 10f, "meta after the restart");
        Wallet.LoadData();
        Assert.Equal((2, false), (Level, ChestDue));
        Assert.Equal(afterEmbark, (Wallet.coins, Wallet.keys));
        Assert.Equal(2, Wallet.metaCardList.First(c => c.cardName == "SOLDIER").cardLevel);
        run.Run(0.1f);
        Assert.False(run.World.FindObjectOfType<MetaUITutorialController>() is { IsRunning: true });
        RunTo(() => Scene == SceneOf(2), 30f, "level 2 from the map");

        // Lost: the retry plays the same level again, nothing advances.
        run.Run(3f);
        var home = GameManager.instance!.HQs.First(h => h.GameObject.Tag != "EnemyUnit");
        home.GetComponent<HealthComponent>()!.DamageHealth(1e9f);
        RunTo(() => Over(won: false), 10f, "level 2 lost");
        Assert.Equal(ELevelStatus.LEVEL_FAIL, Asset<LevelStatusContainer>("assets/progress/LevelStatusContainer").levelStatus);
        RunTo(() => GameManager.instance is { IsGameOver: false }, 20f, "level 2 retried");
        Assert.Equal((2, false), (Level, ChestDue));
        Assert.Equal(SceneOf(2), Scene);

        // Won: the map marks site 2, grows the road and the bot starts level 3.
        RunTo(() => Over(won: true), 600f, "level 2 won");
        RunTo(() => Scene == SceneSystem.MetaSceneIndex, 20f, "meta after level 2");
        Assert.Equal(3, Level);
        RunTo(() => Scene == SceneOf(3), 60f, "embarked on level 3");
        Assert.False(ChestDue);
        Assert.Equal(3, Asset<LevelProgress>("assets/meta/OverworldLevel").CurrentLevel);
        Assert.True(Asset<LevelData>("assets/meta/sites/Level_2_Data").IsUnlocked);
        Assert.False(Asset<LevelData>("assets/meta/sites/Level_3_Data").IsUnlocked);
    }
}
