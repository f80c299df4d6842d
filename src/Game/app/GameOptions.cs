using System.Globalization;

/// <summary>Command-line options of the game. Parsing never throws: bad input gives an error text and exit code 2.</summary>
public sealed class GameOptions
{
    public bool Headless;
    public int? Frames;
    public int? Scene;
    /// <summary>A scene of content/scenes outside the build list, by file name (the engine sandbox).</summary>
    public string? SceneName;
    public int? Level;
    public int Seed = 1;
    public string? DataDir;
    public string? Screenshot;
    public bool Autoplay;
    /// <summary>Stop as soon as the level is won or lost (<c>--frames</c> stays the cap).</summary>
    public bool UntilEnd;
    /// <summary>Developer: after a moment, win the level (and open its chest), lose it, open the pause menu or the settings panel, or run both boosts at the first take-off (screenshots).</summary>
    public string? ShowPanel;
    /// <summary>Overrides the remote flag for this run.</summary>
    public bool? VeskTest;
    /// <summary>Shows one ad kind as soon as it loads (rewarded, interstitial or banner), for a look at it.</summary>
    public string? ShowAd;
    /// <summary>Opens the window at this size in pixels (for measuring), instead of the remembered or fitted one.</summary>
    public (int Width, int Height)? Window;
    /// <summary>Writes one line per frame (logic, submit and present milliseconds) to this file, for measuring.</summary>
    public string? FrameLog;
    /// <summary>Developer: draws the 3-D view at this percent of the window for this run, whatever the settings say.</summary>
    public int? RenderScale;
    /// <summary>Developer: draws a plain scene of this many lit spheres instead of the game (the floor a frame is compared with).</summary>
    public int? PlainScene;
    /// <summary>Developer: opens one panel of the meta screen on its first frame (screenshots).</summary>
    public EMetaPanel ShowMetaPanel;
    public bool Help;
    /// <summary>Print the version and exit.</summary>
    public bool Version;
    /// <summary>Developer mode: allows the developer options and the F3-F6 keys.</summary>
    public bool Dev;
    /// <summary>Developer: once a second the window stretches one frame to this many milliseconds (a slow frame, to hear the sound through it).</summary>
    public int SlowFrameMs;

    /// <summary>The options the outside-service stand-ins follow.</summary>
    public PlatformOptions Platform => new(Seed, VeskTest, ShowAd, Dev);

    /// <summary>Flies this aircraft kind in every level of the session instead of the chosen one (tests, bench; no command-line option).</summary>
    public EAircraftType? Aircraft;
    /// <summary>Build every scene and asset of the content folder, list every error, exit 0 or 1.</summary>
    public bool CheckContent;
    /// <summary>The content folder <c>--check-content</c> checks instead of the game's own.</summary>
    public string? CheckContentDir;
    /// <summary>The bot's player model (<c>--player</c>); set, it plays as <c>--autoplay</c> does.</summary>
    public PlayerModel? Player;
    /// <summary>Content values replaced for this run (<c>--set</c>, repeatable).</summary>
    public List<Engine.Content.ContentOverride> Sets = new();
    /// <summary>Headless: write this run's balance record (result, samples, flights) to the file as JSON (a report's child run).</summary>
    public string? RunRecord;
    /// <summary>In the window: play this input script's timed key, mouse and gamepad events.</summary>
    public string? InputScript;
    /// <summary>In the window: write what the devices do as an input script to this file.</summary>
    public string? InputRecord;
    /// <summary>The balance report's output folder (<c>--report</c>); the options below shape it.</summary>
    public string? ReportDir;
    /// <summary>Build scene indices of the levels the report plays, each from its start.</summary>
    public List<int> ReportLevels = new();
    /// <summary>The report plays the whole loop from the logo for this many levels instead.</summary>
    public int? ReportLoop;
    /// <summary>The rounds of the map the report's levels are played in: scene 3 + k plays level k + 1 of each.</summary>
    public List<int> ReportRounds = new();
    public List<int> ReportSeeds = new();
    public List<PlayerModel> ReportPlayers = new();
    /// <summary>Runs at once (separate headless processes); default: the processor count, at most 8.</summary>
    public int? ReportJobs;
    /// <summary>The targets file the report checks (default: content/balance/targets.json when it exists).</summary>
    public string? ReportTargets;
    /// <summary>A file of target names (a line each) whose misses the report names but does not fail on.</summary>
    public string? ReportAllowedMisses;

    /// <summary>The options a player may use; <see cref="DeveloperUsage"/> lists the rest (shown with --dev).</summary>
    public const string Usage =
        "Usage: Skyforge [options]   (also --name=value)\n" +
        "  --headless         run without a window (needs --frames or runs until the game quits)\n" +
        "  --frames N         run N frames, then exit\n" +
        "  --scene N|NAME     start at build scene N instead of the logo (0 logo, 1 loading, 2 meta, 3+ levels),\n" +
        "                     or at a scene file of content/scenes by name (sandbox)\n" +
        "  --level N          set the saved level number (1 to 1000000) before starting\n" +
        "  --seed N           random seed (default 1)\n" +
        "  --data-dir DIR     folder for saves and settings (default: the user's data folder)\n" +
        "  --screenshot FILE  with --frames N: write a PNG of the last frame, then exit\n" +
        "  --autoplay         a bot plays (demos and soak runs)\n" +
        "  --until-end        stop when the level is won or lost (--frames N stays the cap)\n" +
        "  --window WxH       open the window at W by H pixels (at least 360x640), e.g. 1280x720\n" +
        "  --frame-log FILE   write one line per frame to FILE: milliseconds of logic, submit and present\n" +
        "  --input FILE       play FILE's timed key, mouse and gamepad events in the window, one a line:\n" +
        "                     FRAME window W H | key press|release NAME | mouse move X Y | mouse press|release\n" +
        "                     left|right|middle | pad press|release A|B|Start|Up|Down|Left|Right | pad stick X Y |\n" +
        "                     text CHARS  (e.g. '120 key press Enter'; # starts a comment)\n" +
        "  --record FILE      write what the keyboard, mouse and gamepad do in the window to FILE, as --input reads it\n" +
        "  --check-content [DIR] build every scene, prefab and asset of content/ (or DIR), list every error\n" +
        "                     and exit 1 if there is any\n" +
        "  --player NAME      a bot plays as this player model (implies --autoplay): " + PlayerModel.NameHelp + "\n" +
        "  --set FILE:$.PATH=VALUE  replace one content value for this run (repeatable), checked as content is,\n" +
        "                     e.g. --set prefabs/buildings/EnemyHeadquarters.json:$.components[3].maxHealth=900\n" +
        "  --report DIR       balance report: play levels headless with bot players, write CSVs, plots and\n" +
        "                     report.md to DIR, check the targets; exit 1 naming each target missed\n" +
        "    --levels LIST    build scene indices to play, each from its start (3 is level 1), e.g. 3,4,5 or 3-5\n" +
        "                     (default: every level scene of the build)\n" +
        "    --loop N         instead: the whole loop from the logo, N levels played in a row (wins and losses)\n" +
        "    --round LIST     play each level scene as its level of these rounds of the map (3 is level 1, in round 2\n" +
        "                     level 7), e.g. 1 or 1,2\n" +
        "    --seeds LIST     seeds, e.g. 1-5 or 1,3,7 (default 1)\n" +
        "    --players LIST   player models, e.g. bot,clumsy,idle (default bot,idle)\n" +
        "    --jobs N         runs at once, each in its own headless process (default: processors, at most 8)\n" +
        "    --targets FILE   targets to check (default content/balance/targets.json; 'none' checks nothing)\n" +
        "    --allowed-misses FILE  target names, a line each, whose misses are named but do not fail the report\n" +
        "    --frames N       cap per run in frames (default 60000)\n" +
        "    --run-record FILE (what each run of a report is) with --headless: play one run, write its record as JSON\n" +
        "                     (FILE -: serve a report, a run plan a line in, a record line out)\n" +
        "  --version          print the version\n" +
        "  --help             show this text (with --dev: the developer options too)";

    public const string DeveloperUsage =
        "Developer options (need --dev; --dev also turns on the F3-F6 keys):\n" +
        "  --dev              developer mode\n" +
        "  --show-panel P     1 s into a level, fell a headquarters to show the win or lose panel,\n" +
        "                     open the pause menu, or open the settings panel (level or overworld)\n" +
        "                     (P = win, lose, pause or settings); win-chest also opens the win screen's chest,\n" +
        "                     boost runs both boosts without an ad from the first take-off,\n" +
        "                     alarm keeps the base alarm up, crash shoots the aircraft down with a\n" +
        "                     flight's takings 6 s after the first take-off (with --autoplay)\n" +
        "  --vesk-test on|off override the remote flag that gates publisher features (default: settings)\n" +
        "  --show-ad KIND     show an ad as soon as it loads: rewarded, interstitial or banner\n" +
        "  --slow-frame MS    in the window, once a second stretch a frame to MS ms (1-1000)\n" +
        "  --show-meta-panel P open a meta screen panel at once (P = inventory, upgrade, store, chest,\n" +
        "                     quests, or tutorial: the first level's chest granted and the tutorial started)\n" +
        "  --render-scale P   draw the 3-D view at P percent (50 to 100) of the window for this run\n" +
        "  --plain-scene N    draw N lit spheres, one draw call each, instead of the game (a frame's floor;\n" +
        "                     with --window and --frames it prints the same frame report)\n" +
        "  --plot-frame-log LOG [SVG] draw a --frame-log file as an SVG picture (default LOG.svg); goes first\n" +
        "  --check-png FILE   exit 1 when the PNG is one flat colour (CI's window smoke test); goes first";

    // A name, never a path: the option must not reach files outside content/scenes.
    static bool IsSceneName(string text) =>
        text.Length is > 0 and <= 64 && char.IsLetter(text[0]) && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    static (int, int)? WindowSize(string? text)
    {
        if (text == null) return null;
        var x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < GameSettings.MinWindowWidth || h < GameSettings.MinWindowHeight || w > GameSettings.MaxWindowSide || h > GameSettings.MaxWindowSide) return null;
        return (w, h);
    }

    /// <summary>A list of whole numbers: items or ranges (a-b) split by commas; null when malformed or out of range.</summary>
    public static List<int>? IntList(string? text, int min, int max = int.MaxValue)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var list = new List<int>();
        foreach (var item in text.Split(','))
        {
            var dash = item.IndexOf('-', 1);
            var from = dash < 0 ? item : item[..dash];
            var to = dash < 0 ? item : item[(dash + 1)..];
            if (!int.TryParse(from, NumberStyles.Integer, CultureInfo.InvariantCulture, out var a) ||
                !int.TryParse(to, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) || a < min || b > max || b < a || b - a > 10000) return null;
            for (var n = a; n <= b; n++) if (!list.Contains(n)) list.Add(n);
        }
        return list;
    }

    /// <summary>Parses arguments; returns null and an error message for anything unknown or malformed.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        string? developerOption = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // --name=value is --name value, the value taken as it is (it may even start with --).
            string? inline = null;
            var eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (eq > 2)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string? Peek() => inline ?? (i + 1 < args.Length ? args[i + 1] : null);
            string? Value()
            {
                if (inline != null)
                {
                    var v = inline;
                    inline = null;
                    return v;
                }
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            int? Int(string name, int min, int max = int.MaxValue)
            {
                var v = Value();
                if (v != null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--until-end": o.UntilEnd = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--dev": o.Dev = true; break;
                case "--check-content":
                    o.CheckContent = true;
                    o.CheckContentDir = Value();
                    break;
                case "--frames":
                    o.Frames = Int(a, 1);
                    if (o.Frames == null) { error = "--frames needs a whole number of at least 1"; return null; }
                    break;
                case "--scene":
                    var scene = Peek();
                    if (scene != null && IsSceneName(scene)) { o.SceneName = Value(); break; }
                    o.Scene = Int(a, 0);
                    if (o.Scene == null) { error = "--scene needs a scene index (0 or more) or a scene name (letters, digits, '_' and '-')"; return null; }
                    break;
                case "--level":
                    o.Level = Int(a, 1, LevelProgress.HighestLevel);
                    if (o.Level == null) { error = $"--level needs a level number from 1 to {LevelProgress.HighestLevel}"; return null; }
                    break;
                case "--seed":
                    var seed = Value();
                    if (seed == null || !int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) { error = "--seed needs a whole number"; return null; }
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--show-meta-panel":
                    o.ShowMetaPanel = Value() switch
                    {
                        "inventory" => EMetaPanel.Inventory,
                        "upgrade" => EMetaPanel.Upgrade,
                        "store" => EMetaPanel.Store,
                        "chest" => EMetaPanel.Chest,
                        "quests" => EMetaPanel.Quests,
                        "tutorial" => EMetaPanel.Tutorial,
                        _ => EMetaPanel.None,
                    };
                    if (o.ShowMetaPanel == EMetaPanel.None) { error = "--show-meta-panel needs inventory, upgrade, store, chest, quests or tutorial"; return null; }
                    break;
                case "--show-panel":
                    o.ShowPanel = Value();
                    if (o.ShowPanel is not ("win" or "lose" or "pause" or "settings" or "win-chest" or "boost" or "alarm" or "crash")) { error = "--show-panel needs win, lose, pause, settings, win-chest, boost, alarm or crash"; return null; }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--vesk-test":
                    o.VeskTest = Value() switch { "on" or "true" => true, "off" or "false" => false, _ => null };
                    if (o.VeskTest == null) { error = "--vesk-test needs on or off"; return null; }
                    break;
                case "--slow-frame":
                    var slow = Int(a, 1, 1000);
                    if (slow == null) { error = "--slow-frame needs milliseconds from 1 to 1000"; return null; }
                    o.SlowFrameMs = slow.Value;
                    break;
                case "--show-ad":
                    o.ShowAd = Value();
                    if (o.ShowAd is not ("rewarded" or "interstitial" or "banner")) { error = "--show-ad needs rewarded, interstitial or banner"; return null; }
                    break;
                case "--player":
                    var playerName = Value();
                    o.Player = playerName == null ? null : PlayerModel.Named(playerName);
                    if (o.Player == null) { error = $"--player needs {PlayerModel.NameHelp}"; return null; }
                    o.Autoplay = true;
                    break;
                case "--set":
                    var set = Value();
                    var entry = set == null ? null : Engine.Content.ContentOverride.Parse(set, out error);
                    if (entry == null) { error = "--set needs " + (error ?? Engine.Content.ContentOverride.Syntax); return null; }
                    o.Sets.Add(entry);
                    break;
                case "--run-record":
                    o.RunRecord = Value();
                    if (string.IsNullOrWhiteSpace(o.RunRecord)) { error = "--run-record needs a file name"; return null; }
                    break;
                case "--input":
                    o.InputScript = Value();
                    if (string.IsNullOrWhiteSpace(o.InputScript)) { error = "--input needs a script file"; return null; }
                    break;
                case "--record":
                    o.InputRecord = Value();
                    if (string.IsNullOrWhiteSpace(o.InputRecord)) { error = "--record needs a file name"; return null; }
                    break;
                case "--report":
                    o.ReportDir = Value();
                    if (string.IsNullOrWhiteSpace(o.ReportDir)) { error = "--report needs a folder"; return null; }
                    break;
                case "--levels":
                    var levels = IntList(Value(), SceneSystem.FirstLevelSceneIndex);
                    if (levels == null) { error = $"--levels needs build scene indices from {SceneSystem.FirstLevelSceneIndex} (3 is level 1), e.g. 3,4,5 or 3-5"; return null; }
                    o.ReportLevels = levels;
                    break;
                case "--loop":
                    o.ReportLoop = Int(a, 1, 1000);
                    if (o.ReportLoop == null) { error = "--loop needs a number of levels from 1 to 1000"; return null; }
                    break;
                case "--round":
                    var rounds = IntList(Value(), 1, 1000);
                    if (rounds == null) { error = "--round needs rounds of the map from 1 to 1000, e.g. 2 or 1,2"; return null; }
                    o.ReportRounds = rounds;
                    break;
                case "--seeds":
                    var seeds = IntList(Value(), int.MinValue);
                    if (seeds == null) { error = "--seeds needs seeds, e.g. 1-5 or 1,3,7"; return null; }
                    o.ReportSeeds = seeds;
                    break;
                case "--players":
                    var names = Value();
                    var models = names?.Split(',').Select(PlayerModel.Named).ToList();
                    if (models == null || models.Count == 0 || models.Any(m => m == null)) { error = $"--players needs a comma-separated list of {PlayerModel.NameHelp}"; return null; }
                    o.ReportPlayers = models!;
                    break;
                case "--jobs":
                    o.ReportJobs = Int(a, 1, 256);
                    if (o.ReportJobs == null) { error = "--jobs needs a number from 1 to 256"; return null; }
                    break;
                case "--allowed-misses":
                    o.ReportAllowedMisses = Value();
                    if (string.IsNullOrWhiteSpace(o.ReportAllowedMisses)) { error = "--allowed-misses needs a file"; return null; }
                    break;
                case "--targets":
                    o.ReportTargets = Value();
                    if (string.IsNullOrWhiteSpace(o.ReportTargets)) { error = "--targets needs a file, or none"; return null; }
                    break;
                case "--window":
                    o.Window = WindowSize(Value());
                    if (o.Window == null) { error = $"--window needs a size WxH of at least {GameSettings.MinWindowWidth}x{GameSettings.MinWindowHeight} pixels and at most {GameSettings.MaxWindowSide} a side, e.g. 1280x720"; return null; }
                    break;
                case "--frame-log":
                    o.FrameLog = Value();
                    if (string.IsNullOrWhiteSpace(o.FrameLog)) { error = "--frame-log needs a file name"; return null; }
                    break;
                case "--render-scale":
                    o.RenderScale = Int(a, GameSettings.MinRenderScale, GameSettings.MaxRenderScale);
                    if (o.RenderScale == null) { error = $"--render-scale needs a percent from {GameSettings.MinRenderScale} to {GameSettings.MaxRenderScale}"; return null; }
                    break;
                case "--plain-scene":
                    o.PlainScene = Int(a, 1, 100_000);
                    if (o.PlainScene == null) { error = "--plain-scene needs a number of spheres from 1 to 100000"; return null; }
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
            if (inline != null)
            {
                error = $"{a} takes no value";
                return null;
            }
            if (developerOption == null && a is "--show-panel" or "--show-meta-panel" or "--show-ad" or "--vesk-test" or "--render-scale" or "--plain-scene" or "--slow-frame") developerOption = a;
        }
        if (developerOption != null && !o.Dev) { error = $"{developerOption} is a developer option; add --dev"; return null; }
        var reportOnly = o.ReportLevels.Count > 0 ? "--levels" : o.ReportLoop != null && o.RunRecord == null ? "--loop" : o.ReportRounds.Count > 0 ? "--round" : o.ReportSeeds.Count > 0 ? "--seeds"
            : o.ReportPlayers.Count > 0 ? "--players" : o.ReportJobs != null ? "--jobs" : o.ReportTargets != null ? "--targets" : o.ReportAllowedMisses != null ? "--allowed-misses" : null;
        if (reportOnly != null && o.ReportDir == null) { error = $"{reportOnly} needs --report DIR"; return null; }
        if (o.ReportLoop != null && o.ReportLevels.Count > 0) { error = "--loop and --levels exclude each other"; return null; }
        if (o.ReportLoop != null && o.ReportRounds.Count > 0) { error = "--loop and --round exclude each other"; return null; }
        if (o.RunRecord != null && !o.Headless) { error = "--run-record needs --headless"; return null; }
        if (o.InputScript != null && o.Headless) { error = "--input needs a window; drop --headless"; return null; }
        if (o.InputRecord != null && o.Headless) { error = "--record needs a window; drop --headless"; return null; }
        if (o.InputScript != null && o.Autoplay) { error = "--input and --autoplay (or --player) exclude each other: the bot plays through the same input"; return null; }
        if (o.InputRecord != null && o.Autoplay) { error = "--record and --autoplay (or --player) exclude each other: nobody plays to record"; return null; }
        if (o.InputScript != null && o.InputRecord != null && Path.GetFullPath(o.InputScript) == Path.GetFullPath(o.InputRecord)) { error = "--record would write over the --input script it plays"; return null; }
        if (o.Screenshot != null && o.Frames == null) { error = "--screenshot needs --frames N"; return null; }
        if (o.Screenshot != null && o.Headless) { error = "--screenshot needs a window; drop --headless"; return null; }
        if (o.Window != null && o.Headless) { error = "--window needs a window; drop --headless"; return null; }
        if (o.FrameLog != null && o.Headless) { error = "--frame-log needs a window; drop --headless"; return null; }
        if (o.PlainScene != null && o.Headless) { error = "--plain-scene needs a window; drop --headless"; return null; }
        return o;
    }
}
