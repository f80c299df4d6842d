using Desktop.Host;
using Raylib_cs;

namespace Game.Tests.desktop;

/// <summary>The window's shortcuts read from the key queue: every queued tap counts, and mute is a stored setting.</summary>
public sealed class HostKeysTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    GameSettings Load() => GameSettings.Load(new JsonPreferenceStore(fx.File(JsonPreferenceStore.DefaultFileName)), JsonPreferenceStore.DefaultFileName);

    static int[] Keys(string queue) => queue.Length == 0 ? [] : queue.Split(' ').Select(k => (int)Enum.Parse<KeyboardKey>(k)).ToArray();

    /// <param name="frames">Queued presses per frame, separated by '|'; a '+' before a frame holds Alt through it.</param>
    [Theory]
    [InlineData("F11", true, false)]
    [InlineData("F11|F11|F11|F11|F11|F11", false, false)]   // six quick taps over six frames: six toggles
    [InlineData("F11|F11|F11", true, false)]
    [InlineData("F11 F11 F11", true, false)]                 // three taps inside one frame
    [InlineData("F11 F11", false, false)]
    [InlineData("+Enter", true, false)]
    [InlineData("+KpEnter", true, false)]
    [InlineData("LeftAlt Enter", true, false)]               // Alt came and went inside the frame, before Enter
    [InlineData("Enter", false, false)]                      // Enter alone is the game's key
    [InlineData("Enter LeftAlt", false, false)]
    [InlineData("M", false, true)]
    [InlineData("M|M|M", false, true)]
    [InlineData("M M", false, false)]
    [InlineData("W A M Space F11", true, true)]
    [InlineData("", false, false)]
    public void Queued_taps_toggle_fullscreen_and_mute(string frames, bool fullscreen, bool muted)
    {
        var settings = Load();
        foreach (var frame in frames.Split('|'))
        {
            var alt = frame.StartsWith('+');
            HostKeys.Apply(settings, Keys(alt ? frame[1..] : frame), alt);
        }
        Assert.Equal((fullscreen, muted), (settings.Fullscreen, settings.Audio.Muted));
    }

    [Fact]
    public void Mute_by_key_is_stored_without_a_sound_device()
    {
        // No device is opened here: the key changes the setting, and the setting is what is kept.
        HostKeys.Apply(Load(), Keys("M"), altHeld: false);
        Assert.True(Load().Audio.Muted);
        var again = Load();
        HostKeys.Apply(again, Keys("M"), altHeld: false);
        Assert.False(Load().Audio.Muted);
        Assert.Empty(fx.Warnings);
    }
}
