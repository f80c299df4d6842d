using System.Diagnostics;

/// <summary>
/// Cost of one progress save (record → encrypted file, flushed and renamed) and one load (read, check,
/// decrypt, apply), in a throw-away data folder with the shipped save settings. Both are dominated by
/// the 1000 key-derivation rounds and the flush to disk.
/// </summary>
public static class SaveBench
{
    const int Warmup = 20;
    const int Rounds = 300;

    public static void Run(Action<string, double, string> report)
    {
        string folder = Path.Combine(Path.GetTempPath(), "save-bench-" + Guid.NewGuid().ToString("N"));
        string content = GameStorage.FindContentRoot() ?? GameStorage.FindContentRoot(Directory.GetCurrentDirectory())
            ?? throw new DirectoryNotFoundException("content folder with the save settings not found");
        try
        {
            var saves = SaveSettings.Load(Path.Combine(content, GameStorage.SaveSettingsAsset), null).OpenFolder(folder);
            Directory.CreateDirectory(folder);
            var level = new LevelProgress { Name = "LevelProgress", SaveFolder = saves };
            level.OnLoaded();

            for (int i = 0; i < Warmup; i++) level.CurrentLevel = i + 1;
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Rounds; i++) level.CurrentLevel = i + 1;
            report("save.save_progress_asset", watch.Elapsed.TotalMicroseconds / Rounds, "us");

            for (int i = 0; i < Warmup; i++) new LevelProgress { Name = "LevelProgress", SaveFolder = saves }.OnLoaded();
            watch.Restart();
            for (int i = 0; i < Rounds; i++) new LevelProgress { Name = "LevelProgress", SaveFolder = saves }.OnLoaded();
            report("save.load_progress_asset", watch.Elapsed.TotalMicroseconds / Rounds, "us");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
