/*
 * Opens the overworld from content and checks what its intro leaves behind for different saved
 * states: site records, the road, the camera, the time scale and the load panel. OpenMeta creates
 * the run, arranges the data and starts the scene; most tests then run until IntroDone before they
 * look. Level holds the level reached and Shown the one the map has recorded, and a Level ahead of
 * Shown is what makes the intro play a win. Several tests quit and open again on the same run to
 * check what was saved.
 */
using System.Numerics;
using _Scripts._Behavioral.Overworld;
using Engine;
using Engine.UI;

namespace Game.Tests.meta;

/// <summary>The overworld map from content: the intro's paths, the road, the camera, the load button and the time scale.</summary>
public class OverworldTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    T Asset<T>(string path) where T : Engine.Content.DataAsset => run.Session.Content.GetAsset<T>(path);
    LevelProgress Level => Asset<LevelProgress>("assets/progress/LevelProgress");
    LevelProgress Shown => Asset<LevelProgress>("assets/meta/OverworldLevel");
    /// <summary>
    /// Numbered from 1, while overworldBuildings counts from 0: Site(4) goes with
    /// overworldBuildings[3].
    /// </summary>
    LevelData Site(int n) => Asset<LevelData>($"assets/meta/sites/Level_{n}_Data");
    OverworldManager Manager => OverworldManager.instance!;
    OverworldSM Machine => Manager.GetComponent<OverworldSM>()!;

    /// <summary>Opens the meta scene on this run's data, after <paramref name="arrange"/> has set the saved state.</summary>
    void OpenMeta(Action? arrange = null, IInputSource? input = null)
    {
        var s = run.Create(new GameOptions { Headless = true, Scene = 2 });
        // Set before Start, so the scene reads the test's input from its first frame.
        if (input != null) s.World.Input.Source = input;
        arrange?.Invoke();
        Assert.True(s.Start(), s.World.Scenes.LastError);
        run.Run(GameRun.Frame * 2);
    }

    /// <summary>
    /// Needs both signs: the loaded flag, and the state in which the canvas with the load button
    /// comes up.
    /// </summary>
    bool IntroDone() => OverworldManager.IsLoaded && Machine.stateName == "Activating Canvas";

    /// <summary>
    /// The index is the level less one, modulo the number of sites, with levels below 1 taken as 1:
    /// level 7 of 6 sites gives 6 % 6 = 0, and level 6 of 5 sites gives 5 % 5 = 0.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 0)]
    [InlineData(6, 6, 5)]
    [InlineData(7, 6, 0)]   // past the last site the map starts again
    [InlineData(6, 5, 0)]
    [InlineData(0, 6, 0)]   // levels count from 1
    [InlineData(-5, 6, 0)]
    [InlineData(3, 0, -1)]  // no sites: no site, no crash
    public void The_site_of_a_level_wraps_and_never_leaves_the_list(int level, int sites, int expected) =>
        Assert.Equal(expected, OverworldManager.SiteIndex(level, sites));

    [Fact]
    public void A_launch_jumps_to_the_current_site_without_marking_anything()
    {
        var states = new List<string>();
        OpenMeta();
        // The condition also notes each change of state while the intro runs, so a state passed
        // through briefly is still in the list when the test looks.
        Assert.True(run.RunUntil(() => { if (states.Count == 0 || states[^1] != Machine.stateName) states.Add(Machine.stateName); return IntroDone(); }, 5f));
        Assert.DoesNotContain("Level Success", states);
        Assert.Equal(0f, Manager.sMesh!.clipTo, 4);
        Assert.True(Manager.loadLevelCanvas!.ActiveSelf);
        Assert.Equal(Manager.overworldBuildings[0].CamPosition.Position, Manager.OverworldCameraHandler!.virtualCam!.Position);
        // Covers sites 2 to 6, since Range takes a start and a count.
        Assert.All(Enumerable.Range(2, 5), n => Assert.False(Site(n).IsUnlocked));
    }

    [Fact]
    public void A_jump_to_the_highest_level_marks_every_site_won_and_records_the_level()
    {
        OpenMeta(() => { Level.CurrentLevel = LevelProgress.HighestLevel; Shown.CurrentLevel = 1; });
        Assert.True(run.RunUntil(IntroDone, 5f));
        Assert.Equal(LevelProgress.HighestLevel, Shown.CurrentLevel);
        var sites = Manager.overworldBuildings.Count;
        var current = OverworldManager.SiteIndex(LevelProgress.HighestLevel, sites);
        // The current site is left out, as it is the one still to be won; the other sites were
        // passed on the way up.
        Assert.All(Enumerable.Range(1, sites).Where(n => n - 1 != current), n => Assert.True(Site(n).IsUnlocked, $"site {n}"));
    }

    [Fact]
    public void A_win_at_level_three_marks_its_site_grows_the_road_and_flies_on_even_after_a_quit_before_the_map()
    {
        // The level was won and recorded (count 4), then the game was closed before the map opened.
        OpenMeta(() => { Level.CurrentLevel = 3; Shown.CurrentLevel = 3; });
        run.RunUntil(IntroDone, 5f);
        // The road's length after a quiet visit at level 3, kept to compare with its length after
        // the win.
        var roadAtThree = Manager.sMesh!.clipTo;
        // This run is created but never started, so the level rises to 4 in the saved data while
        // the map's own record stays at 3. The next opening has to notice that gap by itself.
        run.Create(new GameOptions { Headless = true, Scene = 2 });
        Level.IncreaseLevel();
        run.Quit();

        OpenMeta();
        Assert.Equal("Level Success", Machine.stateName);
        // The win is shown at triple speed; the base scale must be back at 1 when the intro is
        // done.
        Assert.Equal(3f, run.World.Time.BaseTimeScale);
        Assert.True(run.RunUntil(IntroDone, 5f));
        Assert.True(Site(3).IsUnlocked);
        Assert.False(Site(4).IsUnlocked);
        Assert.Equal(4, Shown.CurrentLevel);
        Assert.Equal(Manager.RoadTarget(4), Manager.sMesh!.clipTo, 4);
        Assert.True(Manager.sMesh.clipTo > roadAtThree);
        Assert.Equal(Manager.overworldBuildings[3].CamPosition.Position, Manager.OverworldCameraHandler!.virtualCam!.Position);
        Assert.Equal(1f, run.World.Time.BaseTimeScale);
        var avatar = run.World.FindObjectOfType<PlayerAvatar>()!.Transform.Position;
        var site4 = Manager.overworldBuildings[3].Transform.Position;
        // Compares X and Z only, because the aircraft may hover at any height above the site.
        Assert.True(Vector2.Distance(new(avatar.X, avatar.Z), new(site4.X, site4.Z)) < 0.5f, $"the aircraft rests over the new site, not at {avatar}");

        // The next visit has nothing left to show.
        run.Quit();
        OpenMeta();
        // The first visit recorded level 4 as shown, so the win is not played a second time.
        Assert.Equal("Unlock Level State", Machine.stateName);
    }

    [Fact]
    public void A_pause_held_during_the_fast_intro_is_still_held_after_it()
    {
        OpenMeta(() => { Level.CurrentLevel = 2; Shown.CurrentLevel = 1; });
        Assert.Equal(3f, run.World.Time.TimeScale);
        // A hold stops the effective TimeScale, while BaseTimeScale is the speed that applies once
        // no hold is left. Keeping the two apart is what lets the intro change speed without
        // ending a pause.
        run.World.Pause.Hold(PauseReasons.Advertisement);
        run.Run(1f);
        Assert.False(OverworldManager.IsLoaded); // the intro waits out the pause
        run.World.Pause.Release(PauseReasons.Advertisement);
        Assert.True(run.RunUntil(() => OverworldManager.IsLoaded, 5f));
        Assert.Equal(1f, run.World.Time.TimeScale);

        // Held across the end of the intro: the end does not lift it.
        run.Quit();
        OpenMeta(() => Level.CurrentLevel = 3);
        run.World.Pause.Hold(PauseStack.WindowHidden);
        var time = run.World.FindObjectOfType<OverworldTimeHandler>()!;
        // Called directly while the window hold is in place: the effective scale must stay at 0,
        // and the release must then bring up 1, not the intro's 3.
        time.EndIntro();
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.World.Pause.Release(PauseStack.WindowHidden);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void Leaving_the_scene_mid_intro_puts_normal_speed_back()
    {
        OpenMeta(() => { Level.CurrentLevel = 2; Shown.CurrentLevel = 1; });
        Assert.Equal(3f, run.World.Time.BaseTimeScale);
        // Leaves before the intro has finished, so its normal end cannot be what restores the
        // speed; leaving the scene has to do it.
        SceneSystem.instance!.LoadLevel();
        run.Run(GameRun.Frame * 3);
        Assert.Equal(1f, run.World.Time.BaseTimeScale);
    }

    [Fact]
    public void Site_records_are_written_once_not_on_every_visit()
    {
        OpenMeta();
        run.RunUntil(IntroDone, 5f);
        var password = Level.SaveFolder!.Password;
        // Keeps the bytes of each record file by its path, passing over files with an extension
        // and temporary or dot files. It is taken before Quit, so a rewrite on closing is caught
        // as well as one on the second visit.
        var files = Directory.GetFiles(run.DataDir).Where(f => Path.GetExtension(f).Length == 0 && !Path.GetFileName(f).StartsWith("temp") && !Path.GetFileName(f).StartsWith(".")).ToDictionary(f => f, File.ReadAllBytes);
        run.Quit();
        OpenMeta();
        run.RunUntil(IntroDone, 5f);
        run.Quit();
        // Every save encrypts with a fresh salt, so any rewrite would change the bytes.
        var names = new[] { "LevelProgress", "OverworldLevel", "CurrentSplineLengthData", "TutorialData", "EndGameUnlockablesSO", "Level_1_Data", "Level_2_Data" }
            .ToDictionary(n => SO.TextEncryption.Encrypt(n, password), n => n);
        // The names table only makes a failure readable, by mapping a record's encrypted file name
        // back to its plain one; names not in the table are printed as they are. A file that no
        // longer exists is passed over.
        foreach (var (path, bytes) in files)
            if (File.Exists(path)) Assert.True(bytes.SequenceEqual(File.ReadAllBytes(path)), names.GetValueOrDefault(Path.GetFileName(path), Path.GetFileName(path)) + " was rewritten");
    }

    /// <summary>
    /// The round is the level less one, divided by the map's six sites, plus one: level 19 gives 18
    /// / 6 + 1 = 4, and level 6 still belongs to round 1.
    /// </summary>
    [Theory]
    [InlineData(1, "LEVEL 1", "ROUND 1")]
    [InlineData(6, "LEVEL 6", "ROUND 1")]
    [InlineData(7, "LEVEL 7", "ROUND 2")]
    [InlineData(19, "LEVEL 19", "ROUND 4")]
    public void The_load_panel_names_the_level_and_its_round_of_the_map(int level, string levelText, string roundText)
    {
        OpenMeta(() => Level.CurrentLevel = level);
        Assert.True(run.RunUntil(IntroDone, 10f));
        run.Run(0.4f); // the panel shows
        var load = run.World.FindObjectOfType<LoadLevel>()!;
        Assert.Equal((levelText, roundText), (load.levelLabel!.Text, load.roundLabel!.Text));
    }

    [Fact]
    public void The_load_button_flies_the_camera_by_its_distance_and_loads_the_level_after()
    {
        OpenMeta();
        run.RunUntil(IntroDone, 5f);
        run.Run(0.4f); // the button grows in
        var cam = Manager.OverworldCameraHandler!.virtualCam!;
        var site = Manager.GetCurrentBuilding()!.CamPosition.Position;
        // The offset (6, 0, 8) has length 10, the square root of 36 + 64, which fixes the waiting
        // time expected below.
        cam.Position = site + new Vector3(6f, 0f, 8f); // panned 10 units away
        var load = run.World.FindObjectOfType<LoadLevel>()!;
        load.LoadCurrent();
        Assert.Equal(2.3f, load.LoadsIn, 3);
        Assert.False(load.loadLevelButton!.interactable);
        // At 2.0 of the 2.3 seconds the camera has arrived but the meta scene is still active. The
        // further 0.4 passes the moment of loading, so both sides of it are checked.
        run.Run(2.0f);
        Assert.Equal(site.X, cam.Position.X, 2);
        Assert.Equal(SceneSystem.MetaSceneIndex, run.World.Scenes.ActiveScene!.BuildIndex);
        run.Run(0.4f);
        Assert.Equal(SceneSystem.FirstLevelSceneIndex, run.World.Scenes.ActiveScene!.BuildIndex);
    }

    /// <summary>
    /// The limits are not alike: the lowest X is a position on the map, while the other three are
    /// distances from the camera's start. In the second row the lowest X can lie past the highest,
    /// and the depth limits of 0 hold Z at its start.
    /// </summary>
    [Theory]
    [InlineData(-30f, 46f, 6f, 62f)]
    [InlineData(500f, 0f, 0f, 0f)]  // a lowest x past the highest: held, never thrown
    public void Panning_stays_inside_the_bounds(float minX, float maxX, float minZ, float maxZ)
    {
        OpenMeta();
        run.RunUntil(IntroDone, 5f);
        var cam = Manager.OverworldCameraHandler!;
        (cam.minBoundaryX, cam.maxBoundaryX, cam.minBoundaryZ, cam.maxBoundaryZ) = (minX, maxX, minZ, maxZ);
        var start = cam.startCamPosition;
        // Pans far beyond the limits in each direction in turn, without moving the camera back
        // between them, so it also has to come off one edge and reach the other.
        foreach (var (ax, ay) in new[] { (1e5f, 0f), (-1e5f, 0f), (0f, 1e5f), (0f, -1e5f) })
        {
            cam.Pan(ax, ay, 1f);
            var p = cam.virtualCam!.Position;
            // Min and Max put the two ends in order, because InRange needs the lower one first
            // even when the bounds are crossed.
            Assert.InRange(p.X, Math.Min(minX, start.X + Math.Abs(maxX)), Math.Max(minX, start.X + Math.Abs(maxX)));
            Assert.InRange(p.Z, start.Z - Math.Abs(minZ), start.Z + Math.Abs(maxZ));
            Assert.Equal(start.Y, p.Y);
        }
    }

    [Fact]
    public void A_press_that_barely_moves_pans_nothing_and_a_drag_pans()
    {
        var input = new ScriptedInput();
        OpenMeta(input: input);
        run.RunUntil(IntroDone, 5f);
        var cam = Manager.OverworldCameraHandler!.virtualCam!;
        var start = cam.Position;
        var size = run.World.ScreenSize;
        var from = new Vector2(size.X * 0.5f, size.Y * 0.6f);
        input.Press(from);
        run.Run(GameRun.Frame * 2);
        // Three pixels count as an unsteady press, not a drag, so the position must stay exactly
        // equal.
        input.Pointer = from + new Vector2(3f, 0f);
        run.Run(GameRun.Frame * 5);
        Assert.Equal(start, cam.Position);
        // Moves the pointer 200 pixels to the left in ten steps with a frame after each, so the
        // drag is seen as a movement over time and not as one jump.
        for (var i = 1; i <= 10; i++)
        {
            input.Pointer = from + new Vector2(-20f * i, 0f);
            run.Run(GameRun.Frame);
        }
        input.Release();
        run.Run(GameRun.Frame * 2);
        Assert.True(cam.Position.X > start.X, "dragging left moves the view right");
        Assert.Equal(start.Y, cam.Position.Y);
    }

    [Fact]
    public void After_a_win_the_region_map_holds_the_won_regions_the_won_sign_rises_and_fades_and_the_side_road_draws_in()
    {
        OpenMeta(() => { Level.CurrentLevel = 4; Shown.CurrentLevel = 3; });
        // Level 3 was just won, and its site is at index 2.
        var sign = Manager.overworldBuildings[2].levelCompletedCanvas!.GetComponent<LevelCompletedImage>()!;
        var rest = sign.Transform.LocalPosition.Y;
        float brightest = 0f, highest = rest;
        // The callback keeps the peaks along the way, because a sign that fades out leaves nothing
        // to read once the intro is over.
        Assert.True(run.RunUntil(IntroDone, 5f, () =>
        {
            if (!sign.GameObject.ActiveInHierarchy) return;
            brightest = Math.Max(brightest, sign.Alpha);
            highest = Math.Max(highest, sign.Transform.LocalPosition.Y);
        }));
        Assert.Equal(1f, brightest, 2);
        Assert.InRange(highest - rest, 0.5f, 2f);

        var map = run.World.FindObjectOfType<WorldMapController>()!;
        Assert.Equal(6, map.PieceCount);
        // At level 4 the first three regions are conquered, the fourth is in conflict and the
        // fifth keeps the default colour.
        Assert.Equal([map.regionConqueredColor, map.regionConqueredColor, map.regionConqueredColor, map.regionInConflictColor, map.defaultRegionColor],
            Enumerable.Range(0, 5).Select(map.PieceColor));
        Assert.False(map.comingSoonGO!.ActiveSelf);

        var side = run.World.FindObjectOfType<RoadSpline>()!;
        // Two seconds are the side road's whole growing time, so the length must now equal its
        // computed target.
        run.Run(2f);
        Assert.True(side.sMesh!.clipTo > 0.2f);
        Assert.Equal(RoadSpline.Target(side.roadSplineComputer!), side.sMesh.clipTo, 4);
    }
}
