/*
 * Feeds command lines to `GameOptions.Parse` and checks both of its outcomes: options with a null
 * error, or null options with a message. The classes split the work by kind of option, and each
 * test parses afresh, so they share no state and may run in any order. One class leaves the parser
 * aside and compares the help texts, `Usage` and `DeveloperUsage`, with the options table in the
 * README. The expected messages are written out here, so rewording one in the parser means
 * changing the rows that quote it.
 */
namespace Game.Tests.core;

public class GameOptionsTests
{
    /// <summary>A bad line fails with a message that names the option at fault and what it needs.</summary>
    [Theory]
    [InlineData("--frames 10 --seed -3 --data-dir /tmp/x", null)]
    [InlineData("--headless --frames 5 --scene 3 --level 7 --autoplay", null)]
    [InlineData("--scene sandbox", null)]
    [InlineData("--headless --scene 3 --autoplay --until-end --frames 36000", null)]
    [InlineData("--frames 120 --screenshot out/shot.png", null)]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--until-end 5", "unknown option '5'")] // a switch takes no value
    [InlineData("--frames", "--frames needs a whole number of at least 1")] // missing value
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1")]
    [InlineData("--seed x", "--seed needs a whole number")]
    [InlineData("--scene -1", "--scene needs a scene index (0 or more) or a scene name")]
    [InlineData("--scene ../../etc/passwd", "--scene needs a scene index (0 or more) or a scene name")] // a name, never a path
    [InlineData("--level 0", "--level needs a level number from 1 to 1000000")]
    [InlineData("--level 1000000", null)]
    [InlineData("--level 1000001", "--level needs a level number from 1 to 1000000")]
    [InlineData("--level 2147483647", "--level needs a level number from 1 to 1000000")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--screenshot shot.png", "--screenshot needs --frames N")]
    [InlineData("--headless --frames 3 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--frames=10 --scene=sandbox --data-dir=/tmp/x", null)]
    [InlineData("--frames=", "--frames needs a whole number of at least 1")] // an empty value is no value
    [InlineData("--frames=0", "--frames needs a whole number of at least 1")]
    [InlineData("--data-dir=", "--data-dir needs a folder")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fly=1", "unknown option '--fly'")]
    [InlineData("--show-panel win", "--show-panel is a developer option; add --dev")]
    [InlineData("--headless --vesk-test off", "--vesk-test is a developer option; add --dev")]
    [InlineData("--show-ad=banner --show-meta-panel store", "--show-ad is a developer option; add --dev")]
    [InlineData("--show-meta-panel store --dev", null)] // --dev may come anywhere
    [InlineData("--slow-frame 60", "--slow-frame is a developer option; add --dev")]
    [InlineData("--dev --slow-frame 0", "--slow-frame needs milliseconds from 1 to 1000")]
    [InlineData("--dev --slow-frame=60", null)]
    [InlineData("--check-content", null)]
    [InlineData("--input play.txt --frames 600 --record rec.txt", null)]
    [InlineData("--headless --input play.txt", "--input needs a window; drop --headless")]
    [InlineData("--record rec.txt --autoplay", "--record and --autoplay (or --player) exclude each other")]
    [InlineData("--input play.txt --player bot", "--input and --autoplay (or --player) exclude each other")]
    [InlineData("--input a.txt --record ./a.txt", "--record would write over the --input script it plays")]
    [InlineData("--run-record r.json", "--run-record needs --headless")]
    [InlineData("--check-content /tmp/copy --version", null)]
    public void Options_parse_or_fail_with_a_message(string line, string? message)
    {
        // Splitting on spaces stands in for the shell without its quoting, so no value in this
        // table can hold a space.
        var options = GameOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        // A null message marks a line that must be accepted; otherwise it is the start of the
        // expected error.
        if (message == null)
        {
            Assert.NotNull(options);
            Assert.Null(error);
            return;
        }
        // A refusal gives no partly filled options, so a caller can test either result for null.
        Assert.Null(options);
        Assert.NotNull(error);
        // Only the start is compared, so the parser may add detail after the quoted part.
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void Parsed_values_land_in_their_fields()
    {
        // The error is discarded, so a refused line would show up as a null reference on the first
        // assertion below.
        var o = GameOptions.Parse("--headless --frames 5 --scene sandbox --level 7 --seed 42 --until-end".Split(' '), out _)!;
        Assert.True(o.Headless);
        Assert.True(o.UntilEnd);
        Assert.Equal(5, o.Frames);
        Assert.Equal("sandbox", o.SceneName);
        // One option fills one of two fields: a name goes to `SceneName` and leaves `Scene` null,
        // while a number such as 3 goes to `Scene`.
        Assert.Null(o.Scene);
        Assert.Equal(7, o.Level);
        Assert.Equal(42, o.Seed);
    }
}

public class OptionValueFormTests
{
    /// <summary>--name=value reads like --name value, and its value is taken as written, even one that starts with --.</summary>
    [Theory]
    [InlineData("--data-dir=/tmp/a b", "/tmp/a b")]
    [InlineData("--data-dir=--odd", "--odd")]
    [InlineData("--data-dir=a=b", "a=b")]
    [InlineData("--data-dir /tmp/a", "/tmp/a")]
    public void An_inline_value_is_the_options_value(string arg, string dataDir)
    {
        // Inline rows are passed as one argument, which is how `/tmp/a b` keeps its space; only
        // the row with a space right after the option name is split in two. For `--data-dir=a=b`
        // the name ends at the first equals sign, leaving `a=b`.
        var o = GameOptions.Parse(arg.StartsWith("--data-dir ", StringComparison.Ordinal) ? arg.Split(' ') : [arg], out var error);
        Assert.Null(error);
        Assert.Equal(dataDir, o!.DataDir);
    }

    [Fact]
    public void Both_forms_give_the_same_options()
    {
        // `--seed -4` matters here: a spaced value may start with a single dash and still be read
        // as a value. `--dev` has to be present because `--show-panel` is refused without it.
        var spaced = GameOptions.Parse("--dev --scene 3 --seed -4 --show-panel win-chest --window 1280x720 --check-content dir".Split(' '), out _)!;
        var inline = GameOptions.Parse("--dev --scene=3 --seed=-4 --show-panel=win-chest --window=1280x720 --check-content=dir".Split(' '), out _)!;
        Assert.Equal((spaced.Scene, spaced.Seed, spaced.ShowPanel, spaced.Window, spaced.CheckContentDir),
            (inline.Scene, inline.Seed, inline.ShowPanel, inline.Window, inline.CheckContentDir));
        // Pins the values to literals, since the comparison above would also pass if both forms
        // lost the same value.
        Assert.Equal((3, -4, "win-chest", "dir"), (inline.Scene!.Value, inline.Seed, inline.ShowPanel, inline.CheckContentDir));
        Assert.True(inline.Dev);
    }
}

public class OptionsDocumentationTests
{
    /// <summary>
    /// Picks option names out of text lines. The prefix has to end in the two dashes, because the
    /// slice starts two characters before its end to keep them. With the README prefix of 5
    /// characters the slice starts at 3, so a row opening with `--frames N` in backticks becomes
    /// `--frames N...` and is cut at the first space, backtick or bar to `--frames`.
    /// </summary>
    static IEnumerable<string> Options(IEnumerable<string> lines, string prefix) =>
        lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => l[(prefix.Length - 2)..].Split(' ', '`', '|')[0])
            .Where(o => o.StartsWith("--", StringComparison.Ordinal));

    [Fact]
    public void The_readme_options_table_and_the_help_text_name_the_same_options()
    {
        var readme = File.ReadAllLines(Path.Combine(SaveFixture.RepoRoot(), "README.md"));
        // Sorting makes the order of the table irrelevant, but repeats are kept, so an option
        // listed twice on one side alone fails the comparison.
        var documented = Options(readme, "| `--").Order().ToArray();
        // The added newline keeps the last line of one text from running into the first line of
        // the next, which would hide an option from the prefix match.
        var help = Options((GameOptions.Usage + "\n" + GameOptions.DeveloperUsage).Split('\n'), "  --").Order().ToArray();
        // Guards against an empty match: if the layout changed and neither prefix found anything,
        // two empty lists would compare equal.
        Assert.Contains("--until-end", help);
        Assert.Equal(help, documented);
    }

    [Fact]
    public void The_players_help_leaves_the_developer_options_out()
    {
        var player = Options(GameOptions.Usage.Split('\n'), "  --").ToArray();
        var developer = Options(GameOptions.DeveloperUsage.Split('\n'), "  --").ToArray();
        // Shows that the player list was really read; an empty one would make the last assertion
        // pass for nothing.
        Assert.Contains("--version", player);
        // The order counts here: a new developer option has to be added to this list at the place
        // it has in `DeveloperUsage`.
        Assert.Equal(["--dev", "--show-panel", "--vesk-test", "--show-ad", "--slow-frame", "--show-meta-panel", "--render-scale", "--plain-scene", "--plot-frame-log", "--check-png"], developer);
        Assert.Empty(player.Intersect(developer));
    }
}

public class MeasuringOptionTests
{
    /// <summary>
    /// The refused numbers sit just outside their ranges: 49 and 101 for 50 to 100, and 0 for a
    /// lowest value of 1.
    /// </summary>
    [Theory]
    [InlineData("--frame-log f.log", null)]
    [InlineData("--frame-log", "--frame-log needs a file name")]
    [InlineData("--headless --frame-log f.log", "--frame-log needs a window; drop --headless")]
    [InlineData("--dev --render-scale 80", null)]
    [InlineData("--render-scale 80", "--render-scale is a developer option; add --dev")]
    [InlineData("--dev --render-scale 49", "--render-scale needs a percent from 50 to 100")]
    [InlineData("--dev --render-scale 101", "--render-scale needs a percent from 50 to 100")]
    [InlineData("--dev --plain-scene 420", null)]
    [InlineData("--plain-scene 420", "--plain-scene is a developer option; add --dev")]
    [InlineData("--dev --plain-scene 0", "--plain-scene needs a number of spheres from 1 to 100000")]
    [InlineData("--dev --headless --plain-scene 4", "--plain-scene needs a window; drop --headless")]
    public void Measuring_options_take_their_values_or_say_what_is_wrong(string args, string? problem)
    {
        var o = GameOptions.Parse(args.Split(' '), out var error);
        // Compares the whole message, unlike the prefix check in `GameOptionsTests`; for an
        // accepted row both sides are null.
        Assert.Equal(problem, error);
        if (problem != null) return;
        // Each accepted row sets a different one of these three options, so one match is enough.
        Assert.True(o!.FrameLog == "f.log" || o.RenderScale == 80 || o.PlainScene == 420);
    }
}

public class ShowPanelOptionTests
{
    /// <summary>
    /// Names are matched whole: `win` and `win-chest` are both accepted, but `chest` is refused.
    /// </summary>
    [Theory]
    [InlineData("--show-panel win", "win", null)]
    [InlineData("--show-panel pause", "pause", null)]
    [InlineData("--show-panel settings", "settings", null)]
    [InlineData("--show-panel win-chest", "win-chest", null)]
    [InlineData("--show-panel boost", "boost", null)]
    [InlineData("--show-panel alarm", "alarm", null)]
    [InlineData("--show-panel crash", "crash", null)]
    [InlineData("--show-panel", null, "--show-panel needs win, lose, pause, settings, win-chest, boost, alarm or crash")]
    [InlineData("--show-panel chest", null, "--show-panel needs win, lose, pause, settings, win-chest, boost, alarm or crash")]
    public void The_panel_option_takes_one_of_the_three_panels(string args, string? panel, string? problem)
    {
        // `--dev` is put in front of each row, or the parser would refuse the panel as a developer
        // option before its value mattered.
        var o = GameOptions.Parse(("--dev " + args).Split(' '), out var error);
        Assert.Equal(problem, error);
        // When the line is refused `o` is null, so the expected panel in those rows is null as
        // well.
        Assert.Equal(panel, o?.ShowPanel);
    }
}

public class WindowOptionTests
{
    /// <summary>
    /// The separator may be a small or a capital X, and 360x640 itself is accepted, so the minimum
    /// is inclusive.
    /// </summary>
    [Theory]
    [InlineData("--window 1280x720", 1280, 720)]
    [InlineData("--window 360X640", 360, 640)] // the smallest window the layout is built for
    [InlineData("--frames 1500 --window 1280x720 --autoplay", 1280, 720)]
    public void A_size_opens_the_window_at_it(string line, int width, int height)
    {
        var o = GameOptions.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal((width, height), o!.Window);
    }

    /// <summary>
    /// Each side is checked by itself: 359x640 and 360x639 both miss by one. Signs are refused even
    /// where the number would be large enough, as in `+1280x720`, and 99999999999 does not fit an
    /// `int`. The last row splits into three arguments, so the option's value is only `1280`.
    /// </summary>
    [Theory]
    [InlineData("--window")]
    [InlineData("--window 1280")]
    [InlineData("--window x720")]
    [InlineData("--window 1280x")]
    [InlineData("--window 359x640")]
    [InlineData("--window 360x639")]
    [InlineData("--window -1280x720")]
    [InlineData("--window +1280x720")]
    [InlineData("--window 1280x720x5")]
    [InlineData("--window 99999999999x720")]
    [InlineData("--window 20000x720")]
    [InlineData("--window 1280 x 720")]
    public void A_malformed_or_too_small_size_is_refused_with_the_minimum(string line)
    {
        Assert.Null(GameOptions.Parse(line.Split(' '), out var error));
        Assert.StartsWith("--window needs a size WxH of at least 360x640", error);
    }

    [Fact]
    public void A_window_size_needs_a_window()
    {
        // The size is valid here, so the refusal can only come from combining it with
        // `--headless`.
        Assert.Null(GameOptions.Parse("--headless --window 1280x720".Split(' '), out var error));
        Assert.Equal("--window needs a window; drop --headless", error);
    }

    /// <summary>
    /// An empty command line is valid, and a null `Window` lets the caller tell "no size given"
    /// from a chosen size.
    /// </summary>
    [Fact]
    public void No_option_leaves_the_size_to_the_window_host() =>
        Assert.Null(GameOptions.Parse([], out _)!.Window);
}
