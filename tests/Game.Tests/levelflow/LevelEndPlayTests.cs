/*
 * Plays a level's end from the game's own content, headless, and checks what the win and lose
 * screens show, what is granted and what is still there in a later session. A test starts the
 * level through GameRun, fells a headquarters with Fall, then runs game time past the delay before
 * the win panel appears. Assets are looked up again after a new session is created, since the
 * checks concern saved state and not the objects of the finished run. GameManager.instance and
 * UIManager.instance belong to the running level, so they are read after the start.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.levelflow;

/// <summary>The first level's end played from content: the win screen's chest, what it grants and what is saved.</summary>
public sealed class LevelEndPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a run is not shared between
    /// tests; Dispose ends it afterwards.
    /// </summary>
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);

    /// <summary>
    /// Inactive objects are searched too, because panels and buttons are looked up while still
    /// hidden. An object without a UiRect is not found, and First throws when no name matches.
    /// </summary>
    static GameObject Find(World world, string name) =>
        world.FindObjectsOfType<UiRect>(includeInactive: true).Select(r => r.GameObject).First(g => g.Name == name);

    void Start()
    {
        run.Start(new GameOptions { Headless = true, Scene = 3 });
        run.Run(1f);
    }

    /// <summary>
    /// The flag names the side that falls: with enemy true, the headquarters whose IsPlayerBuilding
    /// is false take their full MaxHealth as damage, which raises the win; with false the player's
    /// own fall.
    /// </summary>
    static void Fall(bool enemy)
    {
        foreach (var hq in GameManager.instance!.HQs)
            if (hq.IsPlayerBuilding != enemy) hq.Health!.DamageHealth(hq.Health.MaxHealth);
    }

    [Fact]
    public void The_win_screen_chest_grants_the_first_chest_once_and_everything_it_gives_is_saved()
    {
        Start();
        // Read before the win, because the content has its own starting balance and the checks
        // compare against that plus 50.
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
        // The faces show the icons' own colours, not a silhouette.
        Assert.All(run.World.FindObjectsOfType<MetaChestCard>(), c => Assert.Equal(Color.White, c.cardIcon!.color));
        Assert.Equal(coins + 50, Asset<PlayerMetaData>("assets/meta/PlayerMetaData").coins);

        // A second session in the same run stands for a restart. No frame is run after it, so
        // LoadData is called by hand before the saved values are compared.
        run.Create(new GameOptions { Headless = true, Scene = 2 });
        var wallet = Asset<PlayerMetaData>("assets/meta/PlayerMetaData");
        wallet.LoadData();
        Assert.Equal(coins + 50, wallet.coins);
        Assert.False(Asset<EndGameUnlockablesSO>("assets/progress/EndGameUnlockablesSO").CanOpenChest); // given here, not again on the map
        var daily = Asset<DailyQuestMetaData>("assets/meta/DailyQuestMetaData");
        daily.LoadData();
        // One fallen enemy headquarters adds to two counters, its own and the played level.
        Assert.Equal((1, 1), (daily.GetPropertyByType("HQ"), daily.GetPropertyByType("Played Level")));
    }

    [Fact]
    public void Every_card_of_the_level_end_chests_reads_in_capitals_under_an_icon_of_its_own()
    {
        Start();
        var cards = Asset<MetaChestDataSO>("assets/meta/chests/LevelEndPool").chestData.SelectMany(c => c.chestCards).Select(e => e.card!).Distinct().ToArray();
        Assert.All(cards, c => Assert.True(c.DisplayName.Length > 0 && c.DisplayName == c.DisplayName.ToUpperInvariant(), $"'{c.DisplayName}'"));
        Assert.All(cards, c => Assert.Contains(c.DisplayIcon, GameIcons.All));
        // The cards are already distinct, so an equal count of distinct icons means no two cards
        // share one.
        Assert.Equal(cards.Length, cards.Select(c => c.DisplayIcon).Distinct().Count());
    }

    [Fact]
    public void The_fallen_headquarters_folds_down_and_burns_on_where_the_win_view_and_the_fly_by_go()
    {
        Start();
        var hq = GameManager.instance!.HQs.Single(h => !h.IsPlayerBuilding);
        var collapse = hq.GetComponent<BuildingCollapse>()!;
        var model = collapse.model!.Transform;
        var pieces = Enumerable.Range(0, model.ChildCount).Select(model.GetChild).ToArray();
        // Heights are stored before the fall, as the pieces move in place and leave no record of
        // where they stood.
        var stood = pieces.Select(p => p.Position.Y).ToArray();
        var wreck = hq.destroyedModel!;
        Fall(enemy: true);

        run.Run(0.7f);
        Assert.True(model.GameObject.ActiveInHierarchy && !wreck.ActiveSelf, "the fall plays before the wreck shows");
        Assert.True(collapse.fire!.GameObject.ActiveInHierarchy);
        for (var i = 0; i < pieces.Length; i++) Assert.True(pieces[i].Position.Y < stood[i] - 0.1f, $"{pieces[i].GameObject.Name} still stands");
        // The dot product with the identity is the cosine of half the turn, so below 0.99 means at
        // least one piece has rotated by more than about 16 degrees.
        Assert.Contains(pieces, p => Quaternion.Dot(p.LocalRotation, Quaternion.Identity) < 0.99f);

        // The view goes to the headquarters at once; the fly-by passes over it.
        var winView = run.World.FindObjectsOfType<Engine.Animation.VirtualCamera>(includeInactive: true).Single(c => c.CameraName == "WinCamera");
        var spot = hq.Transform.Position;
        Assert.Equal((spot.X, spot.Z), (winView.follow!.Position.X, winView.follow.Position.Z));
        var manager = run.World.FindObjectOfType<EndGameManager>()!;
        var nearest = float.MaxValue;
        // The distance is sampled on the frames up to the end of the fly-by, within a limit of 6
        // seconds. It is measured on the ground plane, X and Z, so the aircraft's height does not
        // count. Before the aircraft spawns there is nothing to measure, hence the Exists check.
        run.RunUntil(() => manager.IsFlyByDone, 6f, () =>
        {
            if (manager.spawnedAircraft.Exists()) nearest = MathF.Min(nearest, Vector2.Distance(new(spot.X, spot.Z), new(manager.spawnedAircraft!.Transform.Position.X, manager.spawnedAircraft.Transform.Position.Z)));
        });
        Assert.True(nearest < 8f, $"the fly-by came no nearer than {nearest}");
        // The wreck burns on after the swap.
        Assert.True(wreck.ActiveInHierarchy && !model.GameObject.ActiveInHierarchy);
        Assert.Contains(wreck.GetComponentsInChildren<Engine.Animation.ParticleEmitter>(), e => e.GameObject.Name == "Flames");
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
            // Taken after the first restart, so the second restart shows whether loading the same
            // save grants the chest again.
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
        // The win itself has already moved the level from 2 to 3, as the quit test shows. This
        // step must therefore leave it at 3 and not reach 4.
        UIManager.instance!.OpenNextLevel();
        run.Run(0.5f);
        Assert.Equal(3, Asset<LevelProgress>("assets/progress/LevelProgress").CurrentLevel);
    }

    [Fact]
    public void A_win_raised_after_the_level_was_lost_keeps_the_lose_panel()
    {
        Start();
        // The loss is raised first and decides the level; the later win event must neither swap
        // the panel nor spawn the aircraft.
        Fall(enemy: false);
        EventManager.WinEvent();
        run.Run(UIManager.instance!.winUIActivationDelay + 0.5f);
        Assert.True(Find(run.World, "LosePanel").ActiveInHierarchy);
        Assert.False(Find(run.World, "WinPanel").ActiveSelf);
        Assert.Null(run.World.FindObjectOfType<EndGameManager>()!.spawnedAircraft);
    }
}
