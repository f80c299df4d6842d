/*
 * Checks how the isVeskTest flag is settled from three sources: the shipped default, the install's
 * settings file and the command line. The rule is first tested alone through
 * DeviceSettings.ResolveFlag, then through whole sessions that read the result from
 * RemoteConfigManager. Settings with mistakes must warn and leave the defaults in force. The last
 * tests cover GameOptions.Parse, which hands back an error text for a bad option.
 */
using Engine;

namespace Game.Tests.services;

public class RemoteFlagTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Null means that the source says nothing and the next one decides. In the fourth row the
    /// command line's false beats two trues; in the fifth its true beats two falses.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, true)]
    [InlineData(true, false, null, false)]
    [InlineData(false, true, null, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    public void The_command_line_wins_over_the_install_which_wins_over_the_default(bool shipped, bool? install, bool? commandLine, bool expected) =>
        Assert.Equal(expected, DeviceSettings.ResolveFlag(shipped, install, commandLine));

    /// <summary>
    /// Neither a settings file nor an option is given here, so the value comes from the default.
    /// </summary>
    [Fact]
    public void The_shipped_flag_is_on()
    {
        run.Start();
        Assert.True(RemoteConfigManager.instance!.isVeskTest);
    }

    /// <summary>
    /// The third row shows that the file may hold comments and a trailing comma, which strict JSON
    /// forbids.
    /// </summary>
    [Theory]
    [InlineData("{ \"isVeskTest\": false }", null, false)]
    [InlineData("{ \"isVeskTest\": false }", true, true)]
    [InlineData("{ // the install's own\n \"isVeskTest\": false, }", null, false)]
    public void The_install_settings_and_the_command_line_set_the_run_flag(string installJson, bool? commandLine, bool expected)
    {
        // The file has to exist before Start, because the session reads it while opening.
        run.WithInstallSettings(installJson).Start(veskTest: commandLine);
        Assert.Equal(expected, RemoteConfigManager.instance!.isVeskTest);
    }

    /// <summary>
    /// The rows fail at different stages: a value of the wrong type, a number the field refuses, a
    /// root that is no object, and text that does not parse.
    /// </summary>
    [Theory]
    [InlineData("{ \"isVeskTest\": \"no\" }", "field 'isVeskTest'")]
    [InlineData("{ \"adFailRate\": 2 }", "field 'adFailRate'")]
    [InlineData("[ 1, 2 ]", "expected an object")]
    [InlineData("{ isVeskTest: false", "not valid JSON")]
    public void Bad_install_settings_warn_with_the_file_and_field_and_keep_the_defaults(string installJson, string expected)
    {
        var warnings = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        try
        {
            run.WithInstallSettings(installJson).Start();
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.True(RemoteConfigManager.instance!.isVeskTest);
        // Other warnings may appear during a start, so only those naming the settings file are
        // counted, and there must be exactly one.
        var warning = Assert.Single(warnings, w => w.Contains(DeviceSettings.FileName));
        Assert.Contains(expected, warning);
    }

    /// <summary>
    /// An option at the end of the line with no value gets the same error as a wrong value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--vesk-test", "off" }, false, null)]
    [InlineData(new[] { "--vesk-test", "on" }, true, null)]
    [InlineData(new[] { "--vesk-test", "maybe" }, null, "--vesk-test needs on or off")]
    [InlineData(new[] { "--vesk-test" }, null, "--vesk-test needs on or off")]
    public void The_flag_option_parses_on_and_off_only(string[] args, bool? flag, string? error)
    {
        var options = GameOptions.Parse(["--dev", .. args], out var message);
        Assert.Equal(error, message);
        // The null-conditional covers a failed parse that returns no options, where the expected
        // flag is null as well.
        Assert.Equal(flag, options?.VeskTest);
    }

    [Theory]
    [InlineData("rewarded", null)]
    [InlineData("banner", null)]
    [InlineData("popup", "--show-ad needs rewarded, interstitial or banner")]
    public void The_show_ad_option_names_an_ad_kind(string kind, string? error)
    {
        var options = GameOptions.Parse(new[] { "--dev", "--show-ad", kind }, out var message);
        Assert.Equal(error, message);
        // Options are read only when no error is expected; "popup" stops at the message check.
        if (error == null) Assert.Equal(kind, options!.ShowAd);
    }
}
