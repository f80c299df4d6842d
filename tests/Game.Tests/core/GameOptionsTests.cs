namespace Game.Tests.core;

public class GameOptionsTests
{
    [Theory]
    [InlineData("--frames 10 --seed -3 --data-dir /tmp/x", true)]
    [InlineData("--headless --frames 5 --scene 3 --level 7 --autoplay", true)]
    [InlineData("--scene sandbox", true)]
    [InlineData("--headless --scene 3 --autoplay --until-end --frames 36000", true)]
    [InlineData("--until-end 5", false)]               // a switch takes no value
    [InlineData("--frames 120 --screenshot out/shot.png", true)]
    [InlineData("--fly", false)]                       // unknown option
    [InlineData("--frames", false)]                    // missing value
    [InlineData("--frames 0", false)]
    [InlineData("--frames ten", false)]
    [InlineData("--scene -1", false)]
    [InlineData("--scene ../../etc/passwd", false)]    // a name, never a path
    [InlineData("--level 0", false)]
    [InlineData("--screenshot shot.png", false)]       // needs --frames
    [InlineData("--headless --frames 3 --screenshot a.png", false)]
    public void Options_parse_or_fail_with_a_message(string line, bool ok)
    {
        var options = GameOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var error);
        Assert.Equal(ok, options != null);
        Assert.Equal(ok, error == null);
    }

    [Fact]
    public void Parsed_values_land_in_their_fields()
    {
        var o = GameOptions.Parse("--headless --frames 5 --scene sandbox --level 7 --seed 42 --until-end".Split(' '), out _)!;
        Assert.True(o.Headless);
        Assert.True(o.UntilEnd);
        Assert.Equal(5, o.Frames);
        Assert.Equal("sandbox", o.SceneName);
        Assert.Null(o.Scene);
        Assert.Equal(7, o.Level);
        Assert.Equal(42, o.Seed);
    }
}

public class OptionsDocumentationTests
{
    static IEnumerable<string> Options(IEnumerable<string> lines, string prefix) =>
        lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => l[(prefix.Length - 2)..].Split(' ', '`', '|')[0])
            .Where(o => o.StartsWith("--", StringComparison.Ordinal));

    [Fact]
    public void The_readme_options_table_and_the_help_text_name_the_same_options()
    {
        var readme = File.ReadAllLines(Path.Combine(SaveFixture.RepoRoot(), "README.md"));
        var documented = Options(readme, "| `--").Order().ToArray();
        var help = Options(GameOptions.Usage.Split('\n'), "  --").Order().ToArray();
        Assert.Contains("--until-end", help);
        Assert.Equal(help, documented);
    }
}
