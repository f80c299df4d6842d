using System.Text.Json;

namespace Game.Tests.services;

/// <summary>
/// The game played from content with its outside-service stand-ins, in a data folder of its own that may
/// hold an install's settings.json; reads back the analytics and attribution records it wrote.
/// </summary>
public sealed class ServicesRun : IDisposable
{
    public readonly GameRun Run = new();

    public GameSession Session => Run.Session;

    public PlatformServices Platform => Run.Session.Platform;

    /// <summary>Writes settings.json of the install before the session opens.</summary>
    public ServicesRun WithInstallSettings(string json)
    {
        Directory.CreateDirectory(Run.DataDir);
        File.WriteAllText(Path.Combine(Run.DataDir, DeviceSettings.FileName), json);
        return this;
    }

    public GameSession Start(int scene = 3, int? level = null, bool? veskTest = null) =>
        Run.Start(new GameOptions { Headless = true, Scene = scene, Level = level, VeskTest = veskTest });

    public List<JsonElement> Analytics() => Lines(AnalyticsLog.FileName);

    /// <summary>Attribution records of one kind ("event" or "revenue").</summary>
    public List<JsonElement> Attribution(string kind) =>
        Lines(AttributionLog.FileName).Where(e => e.GetProperty("kind").GetString() == kind).ToList();

    List<JsonElement> Lines(string file)
    {
        var path = Path.Combine(Run.DataDir, file);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public static IEnumerable<(string Key, string Value)> Parameters(JsonElement e) =>
        e.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!));

    public void Dispose() => Run.Dispose();
}
