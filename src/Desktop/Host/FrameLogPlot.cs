/*
 * Turns a frame-time log into an SVG chart and a one-line summary for the command line. Run checks
 * the arguments, has Read parse the log into frames, passes them to Svg and writes the returned
 * text to disk. Summary supplies the same figures to the console and to the chart's heading, and
 * Percentile serves both Summary and the chart's vertical scale. No state is kept between calls,
 * but Percentile and Svg need at least one frame, which Read guarantees by refusing an empty log.
 */
using System.Globalization;
using System.Text;

namespace Desktop.Host;

/// <summary>
/// Draws a <c>--frame-log</c> file as an SVG picture: one stacked bar per frame (logic, submit, present),
/// the whole frame as a line over them, the 60 and 30 frames-a-second marks, and a heading with the
/// median, the 99th percentile and the slowest frames, so one slow frame stands out of the average.
/// A host-only tool: <c>Skyforge --plot-frame-log LOG [SVG]</c> (SVG defaults to LOG.svg).
/// </summary>
static class FrameLogPlot
{
    public const string Option = "--plot-frame-log";
    const int Width = 1400, Height = 460, Left = 60, Right = 20, Top = 60, Bottom = 40;

    /// <summary>
    /// Times are in milliseconds. Index is the number logged for the frame and Total is its own
    /// logged field, not the sum of the three phases.
    /// </summary>
    public readonly record struct Frame(int Index, double Logic, double Submit, double Present, double Total);

    /// <summary>
    /// Expects the option itself in args[0], so the log is args[1]. Returns 0 on success, 1 when
    /// reading, parsing or writing fails, and 2 for a wrong argument count.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length is < 2 or > 3)
        {
            error.WriteLine($"Usage: Skyforge {Option} LOG [SVG]");
            return 2;
        }
        var log = args[1];
        var svg = args.Length == 3 ? args[2] : log + ".svg";
        try
        {
            // ReadLines is lazy, so a read error can surface inside Read, still within this try.
            // Parsing and drawing both finish before the write, so a malformed log leaves an
            // existing SVG untouched.
            var frames = Read(log, File.ReadLines(log));
            File.WriteAllText(svg, Svg(frames, Path.GetFileName(log)));
            output.WriteLine($"{svg}: {frames.Count} frames, {Summary(frames)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"Error: {e.Message}");
            return 1;
        }
    }

    /// <summary>Parses the log's lines; a malformed one is an error naming the file, the line and the field.</summary>
    public static List<Frame> Read(string name, IEnumerable<string> lines)
    {
        var frames = new List<Frame>();
        var number = 0;
        string[] fields = ["frame", "logic_ms", "submit_ms", "present_ms", "frame_ms"];
        foreach (var line in lines)
        {
            // Counts skipped lines too, so the number in an error matches the line in the file.
            number++;
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != fields.Length)
                throw new InvalidDataException($"{name} line {number}: expected {fields.Length} fields ({string.Join(' ', fields)}), found {parts.Length}");
            var values = new double[fields.Length];
            // TryParse can accept NaN and infinity, and NaN passes the "< 0" test, hence the
            // IsFinite check.
            for (var k = 0; k < fields.Length; k++)
                if (!double.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out values[k]) || values[k] < 0 || !double.IsFinite(values[k]))
                    throw new InvalidDataException($"{name} line {number}: {fields[k]} is not a number of 0 or more: '{parts[k]}'");
            frames.Add(new Frame((int)values[0], values[1], values[2], values[3], values[4]));
        }
        if (frames.Count == 0) throw new InvalidDataException($"{name}: no frames in the log");
        return frames;
    }

    static double Percentile(List<Frame> frames, double p)
    {
        // Sorts ascending and takes index (int)(n * p), capped at the last. With 200 frames p99 is
        // index 198, the second slowest; with 100 or fewer it is the slowest. The median of 4
        // frames is index 2, the upper of the middle two.
        var totals = frames.Select(f => f.Total).Order().ToArray();
        return totals[Math.Min(totals.Length - 1, (int)(totals.Length * p))];
    }

    public static string Summary(List<Frame> frames)
    {
        // The sort is stable, so equal times stay in log order.
        var slowest = frames.OrderByDescending(f => f.Total).Take(3).Select(f => string.Create(CultureInfo.InvariantCulture, $"#{f.Index} {f.Total:0.0}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"median {Percentile(frames, 0.5):0.00} ms, p99 {Percentile(frames, 0.99):0.00} ms, slowest {string.Join(", ", slowest)} ms");
    }

    public static string Svg(List<Frame> frames, string title)
    {
        // Coordinates need a decimal point whatever the system's culture, so numbers are formatted
        // through this.
        var ic = CultureInfo.InvariantCulture;
        // The scale fits the slow frames worth seeing; a rare spike past it is clipped and labelled.
        var top = Math.Max(20.0, Math.Ceiling(Math.Max(Percentile(frames, 0.99) * 1.3, Percentile(frames, 0.5) * 2.0) / 5.0) * 5.0);
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        // Frames are placed by position in the list, not by their logged Index.
        double X(int i) => Left + i * (double)plotW / frames.Count;
        // SVG's y grows downwards, so 0 ms is at the bottom, y 420. Times above the scale are held
        // at the top edge.
        double Y(double ms) => Top + plotH - Math.Min(ms, top) / top * plotH;
        // Past 2640 frames a slot is narrower than the 0.5 minimum, so neighbouring bars overlap.
        var bar = Math.Max(0.5, plotW / (double)frames.Count);

        var s = new StringBuilder();
        s.Append(ic, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Width}\" height=\"{Height}\" font-family=\"sans-serif\" font-size=\"13\">\n");
        s.Append("<rect width=\"100%\" height=\"100%\" fill=\"white\"/>\n");
        s.Append(ic, $"<text x=\"{Left}\" y=\"22\" font-size=\"16\" font-weight=\"bold\">{Escape(title)}: {frames.Count} frames</text>\n");
        s.Append(ic, $"<text x=\"{Left}\" y=\"42\">{Escape(Summary(frames))}</text>\n");
        // Legend.
        var legend = new (string Name, string Colour)[] { ("logic", "#4caf50"), ("submit", "#2196f3"), ("present", "#ff9800"), ("frame", "#222") };
        for (var k = 0; k < legend.Length; k++)
        {
            var lx = Width - Right - 380 + k * 95;
            s.Append(ic, $"<rect x=\"{lx}\" y=\"31\" width=\"12\" height=\"12\" fill=\"{legend[k].Colour}\"/><text x=\"{lx + 16}\" y=\"42\">{legend[k].Name}</text>\n");
        }
        // Grid and axis labels every 5 ms; the 60 and 30 frames-a-second budgets stand out.
        for (var ms = 0.0; ms <= top + 0.001; ms += top > 60 ? 20 : top > 30 ? 10 : 5)
            s.Append(ic, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Y(ms):0.#}\" y2=\"{Y(ms):0.#}\" stroke=\"#ddd\"/><text x=\"{Left - 6}\" y=\"{Y(ms) + 4:0.#}\" text-anchor=\"end\">{ms:0}</text>\n");
        // A mark above the scale is left out: at the minimum scale of 20 ms, 16.7 is drawn and
        // 33.3 is not.
        foreach (var (ms, label) in new[] { (1000 / 60.0, "60 fps"), (1000 / 30.0, "30 fps") })
            if (ms <= top)
                s.Append(ic, $"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Y(ms):0.#}\" y2=\"{Y(ms):0.#}\" stroke=\"#e53935\" stroke-dasharray=\"6 4\"/><text x=\"{Width - Right - 4}\" y=\"{Y(ms) - 4:0.#}\" text-anchor=\"end\" fill=\"#e53935\">{label}</text>\n");
        s.Append(ic, $"<text x=\"{Left - 44}\" y=\"{Top + plotH / 2}\" transform=\"rotate(-90 {Left - 44} {Top + plotH / 2})\" text-anchor=\"middle\">ms</text>\n");
        s.Append(ic, $"<text x=\"{Left + plotW / 2}\" y=\"{Height - 8}\" text-anchor=\"middle\">frame</text>\n");
        // Stacked bars.
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            var x = X(i);
            var baseMs = 0.0;
            foreach (var (ms, colour) in new[] { (f.Logic, legend[0].Colour), (f.Submit, legend[1].Colour), (f.Present, legend[2].Colour) })
            {
                // Skips empty segments and those starting above the scale; Y cuts one that crosses
                // it. With a 20 ms scale and phases of 12, 5 and 9, the last runs from 17 to 20.
                if (ms > 0 && baseMs < top)
                    s.Append(ic, $"<rect x=\"{x:0.##}\" y=\"{Y(baseMs + ms):0.##}\" width=\"{bar:0.##}\" height=\"{Y(baseMs) - Y(baseMs + ms):0.##}\" fill=\"{colour}\"/>\n");
                baseMs += ms;
            }
        }
        // The whole frame as a line, and the clipped spikes named.
        s.Append("<polyline fill=\"none\" stroke=\"#222\" stroke-width=\"1\" points=\"");
        // Points sit at bar centres, and a line above its stack shows time outside the three
        // phases.
        for (var i = 0; i < frames.Count; i++) s.Append(ic, $"{X(i) + bar / 2:0.##},{Y(frames[i].Total):0.##} ");
        s.Append("\"/>\n");
        for (var i = 0; i < frames.Count; i++)
            if (frames[i].Total > top)
                s.Append(ic, $"<text x=\"{X(i):0.#}\" y=\"{Top - 4}\" font-size=\"11\" fill=\"#e53935\">{frames[i].Total:0}</text>\n");
        s.Append(ic, $"<line x1=\"{Left}\" x2=\"{Left}\" y1=\"{Top}\" y2=\"{Top + plotH}\" stroke=\"#222\"/><line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{Top + plotH}\" y2=\"{Top + plotH}\" stroke=\"#222\"/>\n");
        s.Append("</svg>\n");
        return s.ToString();
    }

    /// <summary>
    /// The ampersand goes first, or the ones added by the other replacements would be escaped
    /// again. Quotes stay as they are, which suits element text but not attribute values.
    /// </summary>
    static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
