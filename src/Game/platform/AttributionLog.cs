/*
 * Turns attribution events and ad revenue into time-stamped records in a file under the given
 * folder, and keeps a short text of each in Recent. Both tracking methods hand the record and its
 * time to Append, whose callback writes the properties. Neither consults IsStarted, so calls made
 * before Start are recorded as well.
 */
using System.Globalization;

/// <summary>
/// The attribution service on the desktop: events and revenue records appended to attribution.jsonl in
/// the data folder. Tokens identify events to the service and stay out of the file and the log.
/// </summary>
public sealed class AttributionLog
{
    public const string FileName = "attribution.jsonl";

    readonly JsonLinesLog file;
    readonly TimeProvider clock;

    public AttributionLog(string folder, TimeProvider? clock = null)
    {
        file = new JsonLinesLog(System.IO.Path.Combine(folder, FileName));
        this.clock = clock ?? TimeProvider.System;
    }

    public bool IsStarted { get; private set; }

    /// <summary>0 sandbox, 1 production.</summary>
    public int Environment { get; private set; }

    public RecentLines Recent { get; } = new(8);

    public string Path => file.Path;

    public void Start(string appToken, int environment)
    {
        IsStarted = true;
        Environment = environment;
    }

    public void TrackEvent(AttributionEvent e)
    {
        // The static lambda can capture nothing, so the event and its time travel in the tuple;
        // the time has no inferred name and is read as Item2.
        file.Append((e, Time()), static (w, s) =>
        {
            w.WriteString("kind", "event");
            w.WriteString("name", s.e.Name);
            w.WriteStartObject("parameters");
            // Parameters keep the order they were added in; with none, the object is written
            // empty.
            foreach (var p in s.e.PartnerParameters) w.WriteString(p.Key, p.Value);
            w.WriteEndObject();
            w.WriteString("time", s.Item2);
        });
        Recent.Add(e.Name);
    }

    public void TrackAdRevenue(AdRevenue r)
    {
        file.Append((r, Time()), static (w, s) =>
        {
            w.WriteString("kind", "revenue");
            w.WriteString("source", s.r.Source);
            w.WriteNumber("amount", s.r.Amount);
            w.WriteString("currency", s.r.Currency);
            w.WriteString("network", s.r.Network);
            w.WriteString("adUnit", s.r.AdUnit);
            w.WriteString("placement", s.r.Placement);
            w.WriteString("time", s.Item2);
        });
        // The invariant culture keeps a decimal point on every machine: 0.25, USD and "menu" give
        // "revenue 0.25 USD menu".
        Recent.Add(string.Create(CultureInfo.InvariantCulture, $"revenue {r.Amount} {r.Currency} {r.Placement}"));
    }

    /// <summary>
    /// T and Z are quoted literals; Z holds because the value is UTC.
    /// </summary>
    string Time() => clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
