/*
 * The tests run scripts through a parser, a recorder and a player, and judge the result by a fake
 * set of devices. Devices turns each frame into one line of text, holding what is down and what
 * happened, so two runs can be compared as lists of strings. Play drives it frame by frame, either
 * straight from the session table or from a script player. The other tests give the parser short
 * texts and check the events or the error it returns.
 */
using System.Numerics;
using Desktop.Host;
using Engine;

namespace Game.Tests.desktop;

/// <summary>The input script's text: its lines, its errors, and a recording that plays back as it was made.</summary>
public class InputScriptTests
{
    /// <summary>What the devices hold after a frame's events, and what the frame brought (presses, characters, where clicks landed).</summary>
    sealed class Devices : IInputEvents
    {
        /// <summary>
        /// Sorted sets list what is held in number order, so the frame's text does not depend on
        /// the order of presses.
        /// </summary>
        readonly SortedSet<int> keys = new(), buttons = new();
        readonly List<string> happened = new();
        Vector2 pointer, stick;
        uint pad;

        public void Key(int key, bool down)
        {
            // Add returns false for a key that is already down, so a repeated press is not noted
            // twice.
            if (down && keys.Add(key)) happened.Add($"key {key}");
            if (!down) keys.Remove(key);
        }

        public void Text(int codepoint) => happened.Add($"char {codepoint}");
        public void Move(float x, float y) => pointer = new Vector2(x, y);

        public void Button(int button, bool down)
        {
            // The pointer is read at the moment of the press, so a later move in the same frame
            // does not change where the click is noted.
            if (down && buttons.Add(button)) happened.Add($"click {button} at {pointer}");
            if (!down) buttons.Remove(button);
        }

        public void Pad(GamepadButton button, bool down)
        {
            if (down) happened.Add($"pad {button}");
            // One bit for each button: pressing number 3 sets the value 8, and releasing it clears
            // that bit alone.
            pad = down ? pad | 1u << (int)button : pad & ~(1u << (int)button);
        }

        public void Stick(float x, float y) => stick = new Vector2(x, y);

        /// <summary>
        /// Only the list of happenings is emptied. Keys, buttons, pointer and stick carry over, so
        /// a release that got lost shows in each later frame.
        /// </summary>
        public string EndFrame()
        {
            var s = $"keys [{string.Join(",", keys)}] buttons [{string.Join(",", buttons)}] at {pointer} pad {pad} stick {stick} | {string.Join("; ", happened)}";
            happened.Clear();
            return s;
        }
    }

    /// <summary>
    /// Entries are grouped by frame number. Frames 1, 2, 10 and 13 have none and check that held
    /// state lasts. In frame 5 the pointer moves on after the press, so the click's place and the
    /// frame's last place differ and both must survive recording.
    /// </summary>
    static readonly (int Frame, Action<IInputEvents> Event)[] session =
    {
        (0, d => d.Move(100f, 200f)),
        (3, d => d.Key(257, true)),          // Enter
        (3, d => d.Key(256, true)),          // Escape with Enter still held
        (4, d => d.Key(257, false)),
        (5, d => d.Move(10f, 20f)),
        (5, d => d.Move(270.5f, 480f)),      // only where the pointer is at the press counts
        (5, d => d.Button(0, true)),
        (5, d => d.Move(300f, 500f)),
        (6, d => d.Button(0, false)),
        (6, d => d.Key(256, false)),
        (7, d => d.Text('h')),
        (7, d => d.Text(' ')),
        (7, d => d.Text('\\')),
        (7, d => d.Text('é')),
        (8, d => d.Text('!')),
        (9, d => d.Pad(GamepadButton.A, true)),
        (9, d => d.Stick(0.5f, -0.25f)),
        (11, d => d.Pad(GamepadButton.A, false)),
        (11, d => d.Button(1, true)),
        (12, d => d.Button(1, false)),
        (12, d => d.Stick(0f, 0f)),
    };

    /// <summary>
    /// Fourteen frames, 0 to 13, reach one past the last event in the session.
    /// </summary>
    static List<string> Play(Action<int, IInputEvents> frame, int frames = 14)
    {
        var devices = new Devices();
        var seen = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            frame(f, devices);
            seen.Add(devices.EndFrame());
        }
        return seen;
    }

    [Fact]
    public void A_recording_plays_back_to_the_same_device_state_every_frame()
    {
        var text = new StringWriter();
        var recorder = new InputRecorder(text);
        recorder.Start(540, 960);
        for (var f = 0; f < 14; f++)
        {
            // The frame number is set before the events arrive, and Flush follows them, so they
            // are written under the frame they belong to.
            recorder.Frame = f;
            foreach (var (frame, e) in session)
                if (frame == f) e(recorder);
            recorder.Flush();
        }

        // The same events go straight to the devices, without any script, as the measure for the
        // replay.
        var lived = Play((f, d) => { foreach (var (frame, e) in session) if (frame == f) e(d); });
        var player = new InputScriptPlayer(InputScript.Parse("rec.txt", text.ToString()));
        var replayed = Play((f, d) => player.Play(f, d, 540f, 960f));
        Assert.Equal(lived, replayed);
        Assert.True(player.Finished);
        // Pins the real place of the click, since two equal lists could both be wrong: not <10,
        // 20> from before it, nor <300, 500> from after it.
        Assert.Contains("click 0 at <270.5, 480>", lived[5]);
    }

    [Fact]
    public void Positions_scale_from_the_size_the_script_names_to_the_window()
    {
        // The window is 1080 by 1920 throughout. While the script names 540 by 960, the position
        // doubles to <540, 960>; from frame 2 it names the window's own size and <270, 480> stays
        // as it is.
        var events = InputScript.Parse("s.txt", "0 window 540 960\n0 mouse move 270 480\n2 window 1080 1920\n2 mouse move 270 480\n");
        var player = new InputScriptPlayer(events);
        var seen = Play((f, d) => player.Play(f, d, 1080f, 1920f), frames: 3);
        Assert.StartsWith("keys [] buttons [] at <540, 960>", seen[0]);
        Assert.StartsWith("keys [] buttons [] at <270, 480>", seen[2]);
    }

    [Fact]
    public void Every_device_and_action_reads_from_its_line()
    {
        var events = InputScript.Parse("s.txt", """
            # a comment, then a blank line

            10 key press enter
            11 key release F11
            12 mouse press right
            13 pad press start
            14 pad stick -1 0.5
            15 text a\u0020b\\
            16 key press 65
            """);
        // Names match whatever their case, a bare number such as 65 is taken as a key code, and a
        // text line gives one event for each character, all in the same frame.
        Assert.Equal(new[]
        {
            new InputEvent(10, InputEventKind.Key, 257, true),
            new InputEvent(11, InputEventKind.Key, 300, false),
            new InputEvent(12, InputEventKind.Button, 1, true),
            new InputEvent(13, InputEventKind.Pad, (int)GamepadButton.Start, true),
            new InputEvent(14, InputEventKind.Stick, X: -1f, Y: 0.5f),
            new InputEvent(15, InputEventKind.Text, 'a'),
            new InputEvent(15, InputEventKind.Text, ' '),
            new InputEvent(15, InputEventKind.Text, 'b'),
            new InputEvent(15, InputEventKind.Text, '\\'),
            new InputEvent(16, InputEventKind.Key, 65, true),
        }, events);
    }

    /// <summary>
    /// Each bad line comes third, after a comment and a valid line at frame 10. That is why frame 5
    /// is out of order, and it shows that comment lines count towards the line number.
    /// </summary>
    [Theory]
    [InlineData("x key press Enter", "frame: 'x' is not a frame number")]
    [InlineData("-3 key press Enter", "frame: '-3' is not a frame number")]
    [InlineData("5 key press Enter", "frame: 5 comes before the line above's 10")]
    [InlineData("20", "device: missing")]
    [InlineData("20 joystick press A", "device: 'joystick' is not window, key, mouse, pad or text")]
    [InlineData("20 key", "action: missing (press or release)")]
    [InlineData("20 key hold Enter", "action: 'hold' is neither press nor release")]
    [InlineData("20 key press Entr", "key: unknown key 'Entr'")]
    [InlineData("20 key press Enter now", "key: expected 'FRAME key press|release NAME'")]
    [InlineData("20 mouse move 10", "mouse: expected 'FRAME mouse move X Y'")]
    [InlineData("20 mouse move 10 y", "y: 'y' is not a number")]
    [InlineData("20 mouse press thumb", "button: 'thumb' is not left, right or middle")]
    [InlineData("20 pad press X", "button: 'X' is not A, B, Start")]
    [InlineData("20 pad press 0", "button: '0' is not A, B, Start")]
    [InlineData("20 pad stick 1.5 0", "x: '1.5' is not a number from -1 to 1")]
    [InlineData("20 window 0 960", "width: '0' is not a number from 1")]
    [InlineData("20 text", "text: no characters")]
    [InlineData(@"20 text a\q", @"text: a backslash starts \uXXXX")]
    public void A_bad_line_is_named_by_file_line_and_field(string line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("play.txt", "# start\n10 key press Space\n" + line + "\n"));
        // Only the start of the message is compared, so it may go on with further help.
        Assert.StartsWith("play.txt:3: " + expected, e.Message);
    }
}
