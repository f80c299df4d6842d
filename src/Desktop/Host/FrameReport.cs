using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop.Host;

/// <summary>
/// The timing of a window run: per frame the logic, submit (handing the frame to the driver) and present
/// (a software renderer rasterises there) split, the whole frame, and the processor time of every thread
/// (a software renderer shades on workers: on a busy machine it tracks the drawing work where wall time
/// also counts other programs). Scripted runs print the averages over the last <see cref="TimedFrames"/>;
/// with <c>--frame-log</c> every frame is also written as one line, so a slow frame can be seen and not only averaged.
/// </summary>
sealed class FrameReport : IDisposable
{
    public const int WarmUpFrames = 10;
    public const int TimedFrames = 300;
    public const string LogHeader = "# frame logic_ms submit_ms present_ms frame_ms";

    readonly int warmUp, cpuFrom;
    readonly double[] samples = new double[TimedFrames];
    readonly char[] line = new char[128];
    readonly StreamWriter? log;
    readonly Process self = Process.GetCurrentProcess();
    int sampleCount, cpuFrames;
    TimeSpan cpuStart;
    double logicMs, submitMs, presentMs;
    long last = Stopwatch.GetTimestamp();

    /// <param name="frames">The run's frame count (<c>--frames</c>), or null for an interactive run.</param>
    public FrameReport(int? frames, StreamWriter? log)
    {
        // The first frames compile shaders and upload meshes; short runs still time something.
        warmUp = Math.Min(WarmUpFrames, frames.GetValueOrDefault(int.MaxValue) / 4);
        cpuFrom = frames == null ? int.MaxValue : Math.Max(warmUp, frames.Value - TimedFrames);
        this.log = log;
        log?.WriteLine(LogHeader);
    }

    /// <summary>Opens the frame log, or says why not.</summary>
    public static StreamWriter? OpenLog(string? path)
    {
        if (path == null) return null;
        try
        {
            return new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"--frame-log {path}: cannot write the frame log: {e.Message}", e);
        }
    }

    public bool IsWarm(int frame) => frame >= warmUp;

    /// <summary>True from the first frame whose bytes and processor time count as steady.</summary>
    public bool IsTimed(int frame) => frame >= cpuFrom;

    /// <summary>Called as a frame starts, before its logic.</summary>
    public void BeginFrame(int frame)
    {
        if (frame == cpuFrom) cpuStart = self.TotalProcessorTime;
        if (frame >= cpuFrom) cpuFrames++;
    }

    /// <summary>Called once the frame is presented, with the timestamps where its logic, submit and present began and where present ended.</summary>
    public double EndFrame(int frame, long logicFrom, long submitFrom, long presentFrom, long presented)
    {
        var now = Stopwatch.GetTimestamp();
        var frameMs = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        var logic = Stopwatch.GetElapsedTime(logicFrom, submitFrom).TotalMilliseconds;
        var submit = Stopwatch.GetElapsedTime(submitFrom, presentFrom).TotalMilliseconds;
        var present = Stopwatch.GetElapsedTime(presentFrom, presented).TotalMilliseconds;
        if (frame >= cpuFrom)
        {
            logicMs += logic;
            submitMs += submit;
            presentMs += present;
        }
        if (frame >= warmUp) samples[sampleCount++ % TimedFrames] = frameMs;
        if (log != null) WriteLine(frame, logic, submit, present, frameMs);
        return frameMs;
    }

    // Formatted into a reused buffer: the log costs the frame no allocation.
    void WriteLine(int frame, double logic, double submit, double present, double total)
    {
        var span = line.AsSpan();
        var n = 0;
        frame.TryFormat(span, out var w, default, CultureInfo.InvariantCulture);
        n += w;
        foreach (var v in (ReadOnlySpan<double>)[logic, submit, present, total])
        {
            span[n++] = ' ';
            v.TryFormat(span[n..], out w, "0.000", CultureInfo.InvariantCulture);
            n += w;
        }
        log!.WriteLine(span[..n]);
    }

    public int TimedFrameCount => cpuFrames;

    /// <summary>The averages, one <c>name: value</c> line each (read by scripts that compare runs).</summary>
    public void Print(TextWriter output)
    {
        var n = Math.Min(sampleCount, TimedFrames);
        var sum = 0.0;
        for (var k = 0; k < n; k++) sum += samples[k];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms: {(n > 0 ? sum / n : 0):0.00}"));
        self.Refresh();
        var cpuMs = cpuFrames > 0 ? (self.TotalProcessorTime - cpuStart).TotalMilliseconds / cpuFrames : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_cpu_ms: {cpuMs:0.00}"));
        if (cpuFrames > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame_split_ms: logic {logicMs / cpuFrames:0.00}, submit {submitMs / cpuFrames:0.00}, present {presentMs / cpuFrames:0.00}"));
    }

    public void Dispose()
    {
        log?.Dispose();
        self.Dispose();
    }
}
