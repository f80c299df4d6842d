/*
 * Checks the progression records that analytics keeps for a level: their names, their order and
 * their time stamps. Starting a level writes a Start, a win a Complete, and the scene-end event a
 * Fail followed by a reload that writes Start again. The overworld must write none.
 */
namespace Game.Tests.services;

public class ProgressionEventTests : IDisposable
{
    readonly ServicesRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Zeros pad the number to three digits, and a longer one is kept whole: 7 gives 007, 1000
    /// stays 1000.
    /// </summary>
    [Theory]
    [InlineData(1, "Level_001")]
    [InlineData(7, "Level_007")]
    [InlineData(27, "Level_027")]
    [InlineData(999, "Level_999")]
    [InlineData(1000, "Level_1000")]
    public void Progression_names_carry_the_level_in_at_least_three_digits(int level, string name) =>
        Assert.Equal(name, SDKManager.ProgressionName(level));

    [Fact]
    public void A_level_reports_start_then_fail_on_a_retry_and_complete_on_the_next_level_step()
    {
        run.Start(level: 7);
        run.Run.Run(0.1f);
        SDKManager.instance!.WinSDKManager();
        EventManager.SceneEndEvent(); // the retry button: reports the failure and reloads the level
        // The reload needs frames to finish before the second Start is on record.
        run.Run.Run(1f);

        var events = run.Analytics().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("status").GetString())).ToList();
        Assert.Equal(new (string?, string?)[]
        {
            ("Level_007", "Start"), ("Level_007", "Complete"), ("Level_007", "Fail"), ("Level_007", "Start"),
        }, events);
        // The closing Z marks the times as UTC.
        Assert.All(run.Analytics(), e => Assert.EndsWith("Z", e.GetProperty("time").GetString()));
    }

    [Fact]
    public void The_overworld_reports_no_start()
    {
        run.Start(scene: 2);
        run.Run.Run(0.2f);
        // Raised by hand as well, so the empty log does not merely mean that the event never came.
        EventManager.SceneStartEvent();
        Assert.Empty(run.Analytics());
    }
}
