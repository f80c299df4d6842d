using System.Globalization;
using System.Text.Json;
using Engine.Content;

/// <summary>
/// The keys of the saved progress files: the passphrase (file names and file encryption) and the check
/// marker. Shipped in content/assets/settings/SaveSettings.json; an install may override either field
/// with <see cref="OverrideFileName"/> in its data folder. The values are never logged or shown.
/// </summary>
public sealed class SaveSettings : DataAsset
{
    public const string OverrideFileName = "save-settings.json";

    public string password = "";

    /// <summary>The marker as hexadecimal ("0x…") or decimal text, so JSON number limits do not apply.</summary>
    public string fcTag = "";

    /// <summary>Reads the shipped file and the optional install override. Bad fields warn and are skipped.</summary>
    public static SaveSettings Load(string contentFile, string? overrideFile)
    {
        var settings = new SaveSettings { Name = "SaveSettings" };
        settings.ReadFrom(contentFile, required: true);
        if (overrideFile != null && File.Exists(overrideFile)) settings.ReadFrom(overrideFile, required: false);
        if (!IsValidPassword(settings.password))
            throw new InvalidDataException($"{contentFile}: field 'password' is missing or invalid");
        if (!TryParseTag(settings.fcTag, out _))
            throw new InvalidDataException($"{contentFile}: field 'fcTag' is missing or invalid");
        return settings;
    }

    public ulong Tag => TryParseTag(fcTag, out var tag) ? tag : Encryption.FcTag;

    /// <summary>The save files of <paramref name="folder"/> under these keys.</summary>
    public SaveFolder OpenFolder(string folder, IFileSystem? fileSystem = null, IRandomBytes? random = null) =>
        new(folder, password, Tag, fileSystem, random);

    public static bool IsValidPassword(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length > 256) return false;
        foreach (char c in value)
            if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    public static bool TryParseTag(string? text, out ulong tag)
    {
        tag = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim().Replace("_", "");
        return text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            ? ulong.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out tag)
            : ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out tag);
    }

    void ReadFrom(string file, bool required)
    {
        JsonElement root;
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), options);
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException && !required)
        {
            Engine.Log.Warning($"{file}: could not be read ({e.GetType().Name}); the shipped save settings are used.");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            if (required) throw new InvalidDataException($"{file}: expected a JSON object");
            Engine.Log.Warning($"{file}: expected a JSON object; the shipped save settings are used.");
            return;
        }
        // Warnings name the file and field only: the values are secrets.
        if (root.TryGetProperty("password", out var pw))
        {
            if (pw.ValueKind == JsonValueKind.String && IsValidPassword(pw.GetString())) password = pw.GetString()!;
            else Engine.Log.Warning($"{file}: field 'password' must be 1 to 256 printable ASCII characters; it is ignored.");
        }
        if (root.TryGetProperty("fcTag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String && TryParseTag(tag.GetString(), out _)) fcTag = tag.GetString()!;
            else Engine.Log.Warning($"{file}: field 'fcTag' must be a 64-bit unsigned number as text (\"0x…\"); it is ignored.");
        }
    }
}
