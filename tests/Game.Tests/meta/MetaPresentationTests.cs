/*
 * Checks how the overworld screen lays itself out and moves. The pure calculations (site fitting,
 * chest rocking, field of view, sign fading) are called directly with numbers, while the other
 * tests start the meta scene through StartMeta and read the live objects. Those tests run some
 * game time after a change before they look, because panels, labels and icons settle over frames.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.meta;

/// <summary>How the overworld screen presents itself: region map, countdown, chests calling for attention, framing.</summary>
public class MetaPresentationTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Usable only after StartMeta, since the instance comes with the running scene.
    /// </summary>
    MetaScreen Screen => MetaScreen.instance!;

    /// <summary>
    /// The arrange step runs between creating the session and starting it, so the assets are
    /// already changed when the scene first reads them. The wait ends once the overworld reports
    /// itself loaded, and fails after 3 seconds.
    /// </summary>
    void StartMeta(Action<GameSession>? arrange = null)
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 2 });
        arrange?.Invoke(s);
        Assert.True(s.Start(), s.World.Scenes.LastError);
        Assert.True(run.RunUntil(() => OverworldManager.IsLoaded, 3f));
    }

    [Fact]
    public void The_region_map_keeps_the_sites_layout_fitted_and_centred()
    {
        // The sites spread 40 across and 80 up. Filling the height needs a scale of 260 / 80 =
        // 3.25 and filling the width 200 / 40 = 5; the smaller one is used for both axes, giving
        // 130 across. A single site has no spread at all and must land on the centre.
        var sites = new[] { new Vector2(-16f, -30f), new Vector2(4f, -20f), new Vector2(24f, 10f), new Vector2(-16f, 50f) };
        var at = WorldMapController.FitSites(sites, new Vector2(200f, 260f));
        Assert.Equal(260f, at.Max(p => p.Y) - at.Min(p => p.Y), 0.01f);      // the taller spread fills the height
        Assert.Equal(40f * 260f / 80f, at.Max(p => p.X) - at.Min(p => p.X), 0.01f); // the same scale across
        Assert.Equal(0f, (at.Max(p => p.X) + at.Min(p => p.X)) / 2f, 0.01f);
        Assert.True(at[3].Y > at[0].Y);                                     // further north stands higher
        Assert.Equal(Vector2.Zero, WorldMapController.FitSites(new[] { new Vector2(5f, 5f) }, new Vector2(200f, 260f))[0]);
    }

    [Fact]
    public void The_map_pieces_stand_where_their_sites_stand()
    {
        StartMeta();
        var map = run.Session.World.FindObjectOfType<WorldMapController>()!;
        var pieces = map.mapPiecesParent!;
        var sites = OverworldManager.instance!.overworldBuildings;
        // Map pieces and sites are paired by index, so the children of the parent must stand in
        // the order of overworldBuildings.
        Vector2 Piece(int i) => pieces.GetChild(i).GameObject.GetComponent<Engine.UI.UiRect>()!.anchoredPosition;
        for (var i = 0; i + 1 < sites.Count; i++)
        {
            var ground = sites[i + 1]!.Transform.Position - sites[i]!.Transform.Position;
            var onMap = Piece(i + 1) - Piece(i);
            // Only directions are compared, as map and ground differ in scale. The ground's Z axis
            // becomes the map's Y axis.
            Assert.Equal(MathF.Sign(ground.X), MathF.Sign(onMap.X));
            Assert.Equal(MathF.Sign(ground.Z), MathF.Sign(onMap.Y));
        }
    }

    [Fact]
    public void The_countdown_reads_the_time_to_midnight_and_starts_again_after_it()
    {
        var clock = new ManualMetaClock(new DateTime(2026, 3, 14, 23, 59, 57));
        StartMeta(s => s.Content.GetAsset<DailyQuestMetaData>("assets/meta/DailyQuestMetaData").clock = clock);
        // The manual clock stands still while the game runs, so the label has time to be written
        // again and still reads exactly 3 seconds.
        run.Run(1.1f);
        Assert.Equal("0H 0M 3S", Screen.MapCountdown);
        clock.Now = new DateTime(2026, 3, 15, 0, 0, 2);
        run.Run(1.1f);
        Assert.Equal("23H 59M 58S", Screen.MapCountdown);
    }

    [Fact]
    public void The_active_tabs_icon_rises_but_stays_inside_its_tab()
    {
        StartMeta();
        // Each handler makes its tab the active one, and the run after it gives the icon time to
        // finish moving before it is measured.
        foreach (var open in new Action[] { Screen.InventoryBTNOnClick, Screen.StoreBTNOnClick, Screen.OverworldBTNOnClick })
        {
            open();
            run.Run(1.5f);
            var button = Screen.currentActiveUI switch
            {
                EActiveUI.EAUI_Invertory => Screen.inventoryBTN!,
                EActiveUI.EAUI_Store => Screen.storeBTN!,
                _ => Screen.overworldBTN!,
            };
            var tab = button.Rect.ScreenRect;
            var icon = button.Transform.Find("IconHolder")!.GameObject.GetComponent<Engine.UI.UiRect>()!.ScreenRect;
            // The icon's lower edge must stand above 30% of the tab's height, and its upper edge
            // may pass the tab's by half a unit at most, which allows for rounding.
            Assert.True(icon.Y > tab.Y + tab.Height * 0.3f, $"{Screen.currentActiveUI}: the icon did not rise");
            Assert.True(icon.YMax <= tab.YMax + 0.5f, $"{Screen.currentActiveUI}: icon {icon} leaves its tab {tab}");
        }
    }

    [Fact]
    public void The_upgrade_pop_up_takes_the_cards_panels_place_and_gives_it_back()
    {
        StartMeta();
        Screen.Show(EMetaPanel.Inventory);
        run.Run(0.1f);
        // Counts panel headings by their names in the hierarchy. Two would mean that the pop-up
        // was laid over the cards panel instead of taking its place.
        int OpenTitles() => run.Session.World.FindObjectsOfType<Engine.UI.UiText>().Count(t => t.GameObject.Name == "Title" && t.Transform.Parent?.GameObject.Name == "Header");
        Assert.Equal(1, OpenTitles());
        Screen.ShowUpgrade(Screen.playerMetaDataSO!.metaCardList[0]);
        run.Run(0.1f);
        Assert.Equal(1, OpenTitles());
        Screen.Back();
        run.Run(0.1f);
        Assert.Equal(EMetaPanel.Inventory, Screen.OpenPanel);
        Assert.Equal(1, OpenTitles());
        // The heading alone could come back over an empty panel; the equip buttons show that the
        // cards are there again.
        Assert.NotEmpty(Screen.EquipButtons);
    }

    /// <summary>
    /// The swing is linear and repeats every half second: 0 to 10 degrees in the first eighth of a
    /// second, back through 0 at 0.25, then -10 at 0.375. At 0.5625 it is 0.0625 into the second
    /// swing, hence 5 again.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.0625, 5f)]
    [InlineData(0.125, 10f)]
    [InlineData(0.25, 0f)]
    [InlineData(0.375, -10f)]
    [InlineData(0.5625, 5f)]   // over and over
    public void A_daily_chest_that_may_open_rocks_from_side_to_side(double t, float degrees) =>
        Assert.Equal(degrees, MetaScreen.ChestRock(t), 0.01f);

    [Fact]
    public void Only_the_daily_chests_that_may_open_call_for_attention_and_an_opened_one_stops()
    {
        StartMeta();
        var quests = Screen.dailyQuestMetaDataSO!;
        quests.DailyCoins = 250;             // past the first two thresholds
        Screen.ObjectivesBTNOnClick();
        Assert.Equal(2, Screen.AttentionCount);
        Screen.DailyChestButtons[0].OnClick.Invoke();
        // The panel is opened again after the chest, and the count then covers just the second
        // chest, as the first is now recorded as opened.
        Screen.ObjectivesBTNOnClick();
        Assert.Equal(1, Screen.AttentionCount);
    }

    [Theory]
    [InlineData(0.5625f, 45f)]   // portrait keeps the authored view
    [InlineData(1.3f, 45f)]
    [InlineData(16f / 9f, 33.7f)] // landscape narrows it to the width it had at the widest aspect
    public void A_landscape_window_narrows_the_overworlds_view(float aspect, float fov)
    {
        var v = OverworldCameraHandler.FieldOfViewFor(45f, aspect, 1.3f);
        Assert.Equal(fov, v, 0.1f);
        // The visible width goes with tan(fov / 2) times the aspect, and it must stop growing at
        // 1.3. For 16:9 that is 0.414 * 1.3 / 1.778 = 0.303, whose angle doubled is 33.7 degrees.
        var across = MathF.Tan(v * 0.5f * MathEx.Deg2Rad) * aspect;
        Assert.Equal(MathF.Tan(22.5f * MathEx.Deg2Rad) * Math.Min(1.3f, aspect), across, 0.001f);
    }

    /// <summary>
    /// Alpha falls as the sign stands higher on the screen and is held at 1 below the fade and at 0
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData(1500f, 1f)]    // well below the bar
    [InlineData(1725f, 0.5f)]  // half way into the fade
    [InlineData(1800f, 0f)]    // under the bar
    public void A_site_sign_fades_out_under_the_wallet_bar(float fromBottom, float alpha) =>
        Assert.Equal(alpha, SignUnderBarFade.Alpha(fromBottom, 150f, 90f), 0.01f);
}
