namespace Desktop.Host;

/// <summary>
/// Looks at the data folder before the game opens anything in it, so a player who pointed it at a file
/// or at a place they cannot write gets one sentence naming the folder instead of an error about a
/// lock file deep inside it. Creates the folder when it is missing.
/// </summary>
static class DataFolderCheck
{
    const string Advice = "choose another folder with --data-dir or the SKYFORGE_DATA_DIR environment variable";

    /// <summary>What is wrong with <paramref name="folder"/> as the data folder, or null when it is usable.</summary>
    public static string? Problem(string folder)
    {
        if (File.Exists(folder)) return $"The data folder '{folder}' is a file, not a folder; move it away or {Advice}.";
        for (var up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"The data folder '{folder}' cannot be created: '{up}' is a file, not a folder; {Advice}.";
            if (Directory.Exists(up)) break;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return $"The data folder '{folder}' cannot be created ({Reason(e)}); {Advice}.";
        }

        // Root may create folders it cannot write into (read-only mounts), so try a real file.
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            stream.WriteByte(0);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return $"The data folder '{folder}' is not writable ({Reason(e)}); {Advice}.";
        }
        return null;
    }

    static string Reason(Exception e) => e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
}
