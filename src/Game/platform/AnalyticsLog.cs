using System.Globalization;

/// <summary>
/// The analytics service on the desktop: progression events (name, status, time, build) appended to
/// analytics.jsonl in the data folder and kept in memory for the developer overlay. Initialising twice
/// is one initialisation; events before it are still written, as the service queues them.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    readonly JsonLinesLog file;
    readonly TimeProvider clock;

    public AnalyticsLog(string folder, TimeProvider? clock = null)
    {
        file = new JsonLinesLog(System.IO.Path.Combine(folder, FileName));
        this.clock = clock ?? TimeProvider.System;
    }

    public string Build { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    /// <summary>How often the game asked to initialise (the start-up asks more than once).</summary>
    public int InitializeRequests { get; private set; }

    public RecentLines Recent { get; } = new(12);

    public string Path => file.Path;

    public void SetBuild(string build) => Build = build ?? "";

    public void Initialize()
    {
        InitializeRequests++;
        IsInitialized = true;
    }

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        var time = clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        file.Append((name, status, time, Build), static (w, e) =>
        {
            w.WriteString("name", e.name);
            w.WriteString("status", e.status.ToString());
            w.WriteString("time", e.time);
            w.WriteString("build", e.Build);
        });
        Recent.Add(status + "  " + name);
    }
}
