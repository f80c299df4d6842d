using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>What the window's devices can say: the events a script plays and a recording writes.</summary>
interface IInputEvents
{
    /// <summary>A keyboard key (a Raylib key code) went down or up.</summary>
    void Key(int key, bool down);

    /// <summary>A typed character.</summary>
    void Text(int codepoint);

    /// <summary>The pointer moved to window pixels from the top left.</summary>
    void Move(float x, float y);

    /// <summary>A mouse button (0 left, 1 right, 2 middle) went down or up.</summary>
    void Button(int button, bool down);

    void Pad(Engine.GamepadButton button, bool down);

    /// <summary>The first gamepad's left stick, as the pad reports it (y down is forward, like the device).</summary>
    void Stick(float x, float y);
}

enum InputEventKind { Window, Key, Text, Move, Button, Pad, Stick }

/// <summary>One timed event of a script: <see cref="Code"/> is the key, button or character; X and Y a position, stick or window size.</summary>
readonly record struct InputEvent(int Frame, InputEventKind Kind, int Code = 0, bool Down = false, float X = 0f, float Y = 0f);

/// <summary>A bad line of an input script, naming the file, the line and the field.</summary>
sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The readable text of scripted input (<c>--input</c>, <c>--record</c>). One event a line, in frame order:
/// <c>FRAME DEVICE ACTION [ARGS]</c>, with <c>#</c> comments and blank lines ignored:
/// <code>
/// 0 window 540 960          the size mouse positions below are given in (they scale to the window)
/// 30 key press Enter        Raylib key names: Enter, Escape, Space, A, Left, F11, One, ...
/// 32 key release Enter
/// 40 mouse move 270 800     window pixels from the top left
/// 41 mouse press left       left, right or middle
/// 43 mouse release left
/// 50 pad press A            A, B, Start, Up, Down, Left, Right
/// 52 pad release A
/// 60 pad stick 0.8 0        the left stick, each axis -1 to 1, y down as the pad reports it
/// 70 text hello             typed characters: the rest of the line; \uXXXX and \\ escape
/// </code>
/// An event of frame N reaches the game before frame N runs, as a device's event between two frames would.
/// </summary>
static class InputScript
{
    public const string Header = "# Skyforge input script: FRAME DEVICE ACTION [ARGS]; see --help";

    static readonly string[] mouseButtons = { "left", "right", "middle" };

    /// <summary>The events of <paramref name="text"/>; <paramref name="file"/> names it in errors.</summary>
    public static List<InputEvent> Parse(string file, string text)
    {
        var events = new List<InputEvent>();
        var lineNumber = 0;
        var lastFrame = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            InputScriptException Bad(string field, string what) => new($"{file}:{lineNumber}: {field}: {what}");

            var fields = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (!int.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
                throw Bad("frame", $"'{fields[0]}' is not a frame number (0 or more)");
            if (frame < lastFrame) throw Bad("frame", $"{frame} comes before the line above's {lastFrame}; events go in frame order");
            lastFrame = frame;
            if (fields.Length < 2) throw Bad("device", "missing (window, key, mouse, pad or text)");
            var device = fields[1];
            string Action(string expected)
            {
                if (fields.Length < 3) throw Bad("action", $"missing ({expected})");
                return fields[2];
            }
            void Count(int n, string usage)
            {
                if (fields.Length != n) throw Bad(device, $"expected '{usage}'");
            }
            float Number(int index, string field, float min, float max)
            {
                if (!float.TryParse(fields[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= min && v <= max))
                    throw Bad(field, $"'{fields[index]}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
                return v;
            }
            // ACTION NAME, where the action is press or release: true for a press.
            bool Edge(string action, string usage)
            {
                var down = action switch
                {
                    "press" => true,
                    "release" => false,
                    _ => throw Bad("action", $"'{action}' is neither press nor release"),
                };
                Count(4, usage);
                return down;
            }
            // ACTION X Y, each within ±limit.
            InputEvent Point(InputEventKind kind, string usage, float limit)
            {
                Count(5, usage);
                return new InputEvent(frame, kind, X: Number(3, "x", -limit, limit), Y: Number(4, "y", -limit, limit));
            }

            switch (device)
            {
                case "window":
                    Count(4, "FRAME window WIDTH HEIGHT");
                    events.Add(new InputEvent(frame, InputEventKind.Window, X: Number(2, "width", 1f, 16384f), Y: Number(3, "height", 1f, 16384f)));
                    break;
                case "key":
                    {
                        var down = Edge(Action("press or release"), "FRAME key press|release NAME");
                        events.Add(new InputEvent(frame, InputEventKind.Key, KeyCode(fields[3]) ?? throw Bad("key", $"unknown key '{fields[3]}' (a Raylib key name such as Enter, Escape, Space, A, Left, F11)"), down));
                        break;
                    }
                case "mouse":
                    {
                        var action = Action("move, press or release");
                        if (action == "move")
                        {
                            events.Add(Point(InputEventKind.Move, "FRAME mouse move X Y", 16384f));
                            break;
                        }
                        var down = Edge(action, "FRAME mouse press|release left|right|middle");
                        var button = Array.IndexOf(mouseButtons, fields[3]);
                        if (button < 0) throw Bad("button", $"'{fields[3]}' is not left, right or middle");
                        events.Add(new InputEvent(frame, InputEventKind.Button, button, down));
                        break;
                    }
                case "pad":
                    {
                        var action = Action("press, release or stick");
                        if (action == "stick")
                        {
                            events.Add(Point(InputEventKind.Stick, "FRAME pad stick X Y", 1f));
                            break;
                        }
                        var down = Edge(action, "FRAME pad press|release A|B|Start|Up|Down|Left|Right");
                        if (!Enum.TryParse<Engine.GamepadButton>(fields[3], ignoreCase: true, out var pad) || pad == Engine.GamepadButton.Count || char.IsDigit(fields[3][0]))
                            throw Bad("button", $"'{fields[3]}' is not A, B, Start, Up, Down, Left or Right");
                        events.Add(new InputEvent(frame, InputEventKind.Pad, (int)pad, down));
                        break;
                    }
                case "text":
                    {
                        // The characters are the rest of the line after one space.
                        var at = line.IndexOf("text", StringComparison.Ordinal) + 4;
                        var chars = at < line.Length ? line[(at + 1)..] : "";
                        if (chars.Length == 0) throw Bad("text", "no characters after 'text'");
                        foreach (var c in Unescape(chars) ?? throw Bad("text", "a backslash starts \\uXXXX (four hex digits) or \\\\"))
                            events.Add(new InputEvent(frame, InputEventKind.Text, c));
                        break;
                    }
                default:
                    throw Bad("device", $"'{device}' is not window, key, mouse, pad or text");
            }
        }
        return events;
    }

    /// <summary>A Raylib key by its name (any case) or code; null when neither.</summary>
    public static int? KeyCode(string name)
    {
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var code)) return code is > 0 and < 512 ? code : null;
        return Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) && key != KeyboardKey.Null ? (int)key : null;
    }

    public static string KeyName(int code) => Enum.IsDefined((KeyboardKey)code) && code != 0 ? ((KeyboardKey)code).ToString() : code.ToString(CultureInfo.InvariantCulture);

    public static string MouseButtonName(int button) => button >= 0 && button < mouseButtons.Length ? mouseButtons[button] : "left";

    /// <summary>Characters a line can carry as they are; whitespace, backslashes and controls become \uXXXX (\\ for a backslash).</summary>
    public static string Escape(IEnumerable<int> codepoints)
    {
        var b = new StringBuilder();
        foreach (var cp in codepoints)
        {
            if (cp == '\\') b.Append(@"\\");
            else if (cp is > ' ' and < 0x7F or > 0xA0 and <= 0xFFFF && !char.IsSurrogate((char)cp) && !char.IsWhiteSpace((char)cp)) b.Append((char)cp);
            else if (cp is >= 0 and <= 0xFFFF) b.Append(CultureInfo.InvariantCulture, $"\\u{cp:X4}");
        }
        return b.ToString();
    }

    static List<int>? Unescape(string s)
    {
        var list = new List<int>();
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { list.Add(s[i]); continue; }
            if (i + 1 < s.Length && s[i + 1] == '\\') { list.Add('\\'); i++; continue; }
            if (i + 5 < s.Length && s[i + 1] == 'u' &&
                int.TryParse(s.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var cp))
            {
                list.Add(cp);
                i += 5;
                continue;
            }
            return null;
        }
        return list;
    }
}

/// <summary>
/// Plays parsed events into a sink frame by frame. Mouse positions are scaled from the size the script
/// names (its <c>window</c> lines) to the window's size now, so a script stays on its buttons when the
/// window is bigger or smaller.
/// </summary>
sealed class InputScriptPlayer(IReadOnlyList<InputEvent> events)
{
    int next;
    float fromWidth, fromHeight;

    public bool Finished => next >= events.Count;

    /// <summary>The events of frame <paramref name="frame"/> (and any missed before it), into <paramref name="sink"/>.</summary>
    public void Play(int frame, IInputEvents sink, float windowWidth, float windowHeight)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case InputEventKind.Window: (fromWidth, fromHeight) = (e.X, e.Y); break;
                case InputEventKind.Key: sink.Key(e.Code, e.Down); break;
                case InputEventKind.Text: sink.Text(e.Code); break;
                case InputEventKind.Button: sink.Button(e.Code, e.Down); break;
                case InputEventKind.Pad: sink.Pad((Engine.GamepadButton)e.Code, e.Down); break;
                case InputEventKind.Stick: sink.Stick(e.X, e.Y); break;
                case InputEventKind.Move:
                    var sx = fromWidth > 0f ? windowWidth / fromWidth : 1f;
                    var sy = fromHeight > 0f ? windowHeight / fromHeight : 1f;
                    sink.Move(e.X * sx, e.Y * sy);
                    break;
            }
        }
    }
}

/// <summary>
/// Writes what the devices do as an input script while a person plays (<c>--record</c>). Events are stamped
/// with <see cref="Frame"/>, the frame they reach the game in; the pointer's moves within a frame keep only
/// the last, written before the frame's next button event so a click lands where it was made.
/// </summary>
sealed class InputRecorder(TextWriter output) : IInputEvents
{
    readonly List<int> text = new();
    bool moved;
    float moveX, moveY;
    int textFrame;

    /// <summary>The frame the events arriving now belong to.</summary>
    public int Frame { get; set; }

    public void Start(int width, int height)
    {
        output.WriteLine(InputScript.Header);
        Window(width, height);
    }

    /// <summary>The window's size changed: later positions are in the new size.</summary>
    public void Window(int width, int height)
    {
        FlushMove();
        FlushText();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Frame} window {width} {height}"));
    }

    public void Key(int key, bool down)
    {
        FlushText();
        output.WriteLine($"{Frame.ToString(CultureInfo.InvariantCulture)} key {(down ? "press" : "release")} {InputScript.KeyName(key)}");
    }

    public void Text(int codepoint)
    {
        if (text.Count > 0 && textFrame != Frame) FlushText();
        textFrame = Frame;
        text.Add(codepoint);
    }

    public void Move(float x, float y)
    {
        if (moved && moveX == x && moveY == y) return;
        moved = true;
        (moveX, moveY) = (x, y);
    }

    public void Button(int button, bool down)
    {
        FlushMove();
        FlushText();
        output.WriteLine($"{Frame.ToString(CultureInfo.InvariantCulture)} mouse {(down ? "press" : "release")} {InputScript.MouseButtonName(button)}");
    }

    public void Pad(Engine.GamepadButton button, bool down)
    {
        FlushText();
        output.WriteLine($"{Frame.ToString(CultureInfo.InvariantCulture)} pad {(down ? "press" : "release")} {button}");
    }

    public void Stick(float x, float y)
    {
        FlushText();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Frame} pad stick {x:0.###} {y:0.###}"));
    }

    /// <summary>Writes what is still held back (a move, typed characters); once a frame and at the end.</summary>
    public void Flush()
    {
        FlushMove();
        FlushText();
        output.Flush();
    }

    void FlushMove()
    {
        if (!moved) return;
        moved = false;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Frame} mouse move {moveX:0.#} {moveY:0.#}"));
    }

    void FlushText()
    {
        if (text.Count == 0) return;
        output.WriteLine($"{textFrame.ToString(CultureInfo.InvariantCulture)} text {InputScript.Escape(text)}");
        text.Clear();
    }
}
