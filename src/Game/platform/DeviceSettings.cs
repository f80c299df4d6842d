using System.Text.Json;
using Engine;

/// <summary>
/// Settings of one install, from settings.json in the data folder: the remote flag ("isVeskTest", true or
/// false) and the share of ad loads that fail ("adFailRate", 0 to 1). Read once at start-up. A missing
/// file changes nothing; a bad file or field warns, naming the file and the field, and is skipped.
/// </summary>
public sealed class DeviceSettings
{
    public const string FileName = "settings.json";

    const long MaxLength = 64 * 1024;

    public bool? IsVeskTest { get; private set; }

    public float? AdFailRate { get; private set; }

    public static DeviceSettings Read(string folder)
    {
        var settings = new DeviceSettings();
        var path = Path.Combine(folder, FileName);
        try
        {
            var kind = DiskFileSystem.Kind(path);
            if (kind == DiskFileSystem.EntryKind.None) return settings;
            if (kind == DiskFileSystem.EntryKind.Other)
            {
                // A pipe would block the read until something writes to it.
                Log.Warning($"{path}: not a regular file (a folder, a pipe or a device); the shipped settings are used.");
                return settings;
            }
            var info = new FileInfo(path);
            if (info.Length > MaxLength)
            {
                Log.Warning($"{path}: larger than {MaxLength} bytes; the shipped settings are used.");
                return settings;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path}: expected an object; the shipped settings are used.");
                return settings;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "isVeskTest":
                        if (member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.IsVeskTest = member.Value.GetBoolean();
                        else Log.Warning($"{path}: field 'isVeskTest' expects true or false; skipped.");
                        break;
                    case "adFailRate":
                        if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetDouble(out var rate) && rate is >= 0 and <= 1)
                            settings.AdFailRate = (float)rate;
                        else Log.Warning($"{path}: field 'adFailRate' expects a number from 0 to 1; skipped.");
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            Log.Warning($"{path}: not valid JSON ({e.Message}); the shipped settings are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: could not be read ({e.Message}); the shipped settings are used.");
        }
        return settings;
    }

    /// <summary>The remote flag: the command line wins over the install's file, which wins over the shipped default.</summary>
    public static bool ResolveFlag(bool shipped, bool? install, bool? commandLine) => commandLine ?? install ?? shipped;
}
