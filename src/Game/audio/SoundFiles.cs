using System.Text.Json;
using Engine;

/// <summary>
/// Recorded files that replace built-in sounds, from <c>content/assets/audio/sounds.json</c>:
/// <c>{ "sounds": { "GunShot": "audio/gunshot.wav" } }</c>, paths relative to the content folder. The file
/// is optional. A name that is not a <see cref="SoundId"/>, or a value that is not a path, logs a warning
/// naming the file and the field and is skipped: a sound never stops the game from starting.
/// </summary>
public sealed class SoundFiles
{
    public const string AssetPath = "assets/audio/sounds.json";

    static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly Dictionary<SoundId, string> files = new();

    SoundFiles(string sourceName) => SourceName = sourceName;

    /// <summary>The file as named in warnings.</summary>
    public string SourceName { get; }

    public int Count => files.Count;

    public string? FileFor(SoundId id) => files.TryGetValue(id, out var path) ? path : null;

    /// <summary>Reads the list from a content folder; no file means no replacements.</summary>
    public static SoundFiles Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, AssetPath);
        var result = new SoundFiles(AssetPath);
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), options);
            result.Read(doc.RootElement, contentRoot);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{AssetPath}: {e.Message}; the built-in sounds are used.");
        }
        return result;
    }

    void Read(JsonElement root, string contentRoot)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sounds", out var sounds)) return;
        if (sounds.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"{SourceName}: field 'sounds': expected an object of sound names and file paths; the built-in sounds are used.");
            return;
        }
        foreach (var entry in sounds.EnumerateObject())
        {
            if (!Enum.TryParse<SoundId>(entry.Name, ignoreCase: false, out var id) || !Enum.IsDefined(id) || char.IsDigit(entry.Name[0]))
            {
                Log.Warning($"{SourceName}: field 'sounds.{entry.Name}': no such sound (expected one of {string.Join(", ", Enum.GetNames<SoundId>())}); skipped.");
                continue;
            }
            if (entry.Value.ValueKind == JsonValueKind.Null) continue;
            if (entry.Value.ValueKind != JsonValueKind.String || entry.Value.GetString() is not { Length: > 0 } file)
            {
                Log.Warning($"{SourceName}: field 'sounds.{entry.Name}': expected a .wav path relative to the content folder, found {entry.Value.GetRawText()}; the built-in sound is used.");
                continue;
            }
            files[id] = Path.Combine(contentRoot, file);
        }
    }
}
