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

    // The override holds two short fields; anything larger is not one.
    const long MaxOverrideLength = 64 * 1024;

    /// <summary>
    /// Reads the shipped file and the optional install override (through <paramref name="fileSystem"/>,
    /// as the rest of the data folder). Bad fields or bad JSON in the override warn and are skipped. An
    /// override that is there but cannot be read, or whose folder cannot be searched, throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>: running on the shipped keys
    /// would make every save of the install look absent.
    /// </summary>
    public static SaveSettings Load(string contentFile, string? overrideFile, IFileSystem? fileSystem = null)
    {
        var settings = new SaveSettings { Name = "SaveSettings" };
        settings.ReadFrom(contentFile, File.ReadAllBytes(contentFile), required: true);
        if (overrideFile != null)
        {
            var fs = fileSystem ?? DiskFileSystem.Instance;
            byte[]? bytes = null;
            try
            {
                if (fs.Exists(overrideFile)) bytes = AtomicFile.ReadAll(fs, overrideFile, MaxOverrideLength);
            }
            catch (InvalidDataException e)
            {
                Engine.Log.Warning($"{overrideFile}: {e.Message}; the shipped save settings are used.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{overrideFile} could not be read ({e.Message}); the game does not start on other save keys than the install's.", e);
            }
            if (bytes != null) settings.ReadFrom(overrideFile, bytes, required: false);
        }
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

    void ReadFrom(string file, byte[] bytes, bool required)
    {
        JsonElement root;
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            using var doc = JsonDocument.Parse(bytes, options);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // The message may quote the text around the fault, which holds the keys: name the line only.
            if (required) throw new InvalidDataException($"{file}: not valid JSON (line {e.LineNumber + 1})");
            Engine.Log.Warning($"{file}: not valid JSON ({e.GetType().Name}); the shipped save settings are used.");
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
