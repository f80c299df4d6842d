using Engine;
using Engine.UI;

namespace Game.Tests.levelflow;

/// <summary>The first level's end played from content: the win screen's chest, what it grants and what is saved.</summary>
public sealed class LevelEndPlayTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);

    static GameObject Find(World world, string name) =>
        world.FindObjectsOfType<UiRect>(includeInactive: true).Select(r => r.GameObject).First(g => g.Name == name);

    void Start()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 });
        run.Run(1f);
    }

    static void Fall(bool enemy)
    {
        foreach (var hq in GameManager.instance!.HQs)
            if (hq.IsPlayerBuilding != enemy) hq.Health!.DamageHealth(hq.Health.MaxHealth);
    }

    [Fact]
    public void The_win_screen_chest_grants_the_first_chest_once_and_everything_it_gives_is_saved()
    {
        Start();
        var coins = Asset<PlayerMetaData>("assets/meta/PlayerMetaData").coins;
        Fall(enemy: true);
        run.Run(UIManager.instance!.winUIActivationDelay + 0.5f);
        var win = Find(run.World, "WinPanel");
        Assert.True(win.ActiveInHierarchy);
        var next = Find(run.World, "NextLevelButton");
        Assert.False(next.ActiveSelf);

        Find(run.World, "Chest").GetComponent<UiButton>()!.Click();
        run.Run(2f); // three cards half a second apart, the button half a second after the last
        Assert.True(next.ActiveSelf);
        Assert.Equal(3, Find(run.World, "Cards").Transform.ChildCount);
        Assert.Equal(coins + 50, Asset<PlayerMetaData>("assets/meta/PlayerMetaData").coins);

        run.Create(new GameOptions { Headless = true, Scene = 2 });
        var wallet = Asset<PlayerMetaData>("assets/meta/PlayerMetaData");
        wallet.LoadData();
        Assert.Equal(coins + 50, wallet.coins);
        Assert.False(Asset<EndGameUnlockablesSO>("assets/progress/EndGameUnlockablesSO").CanOpenChest); // given here, not again on the map
        var daily = Asset<DailyQuestMetaData>("assets/meta/DailyQuestMetaData");
        daily.LoadData();
        Assert.Equal((1, 1), (daily.GetPropertyByType("HQ"), daily.GetPropertyByType("Played Level")));
    }

    /// <summary>Level 2 played in the first level's scene, won, up to the win screen.</summary>
    void WinSecondLevel()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3, Level = 2 });
        run.Run(1f);
        Fall(enemy: true);
        run.Run(UIManager.instance!.winUIActivationDelay + 0.5f);
        Assert.True(Find(run.World, "WinPanel").ActiveInHierarchy);
    }

    [Fact]
    public void A_quit_on_the_win_screen_keeps_the_win_and_the_meta_chest_is_granted_once()
    {
        WinSecondLevel();
        // Closed here, without NEXT LEVEL.

        uint coins;
        {
            run.Start(new GameOptions { Headless = true, Scene = 2 });
            run.Run(0.5f);
            Assert.Equal(3, Asset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel);
            Assert.False(Asset<EndGameUnlockablesSO>("assets/progress/EndGameUnlockablesSO").CanOpenChest);
            coins = Asset<PlayerMetaData>("assets/meta/PlayerMetaData").coins;
        }
        run.Start(new GameOptions { Headless = true, Scene = 2 });
        run.Run(0.5f);
        Assert.Equal(3, Asset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel);
        Assert.Equal(coins, Asset<PlayerMetaData>("assets/meta/PlayerMetaData").coins);
    }

    [Fact]
    public void The_next_level_step_after_a_win_moves_the_level_on_once()
    {
        WinSecondLevel();
        UIManager.instance!.OpenNextLevel();
        run.Run(0.5f);
        Assert.Equal(3, Asset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel);
    }

    [Fact]
    public void A_win_raised_after_the_level_was_lost_keeps_the_lose_panel()
    {
        Start();
        Fall(enemy: false);
        EventManager.WinEvent();
        run.Run(UIManager.instance!.winUIActivationDelay + 0.5f);
        Assert.True(Find(run.World, "LosePanel").ActiveInHierarchy);
        Assert.False(Find(run.World, "WinPanel").ActiveSelf);
        Assert.Null(run.World.FindObjectOfType<EndGameManager>()!.spawnedAircraft);
    }
}
