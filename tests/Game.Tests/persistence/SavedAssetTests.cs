using _Scripts._Behavioral.Overworld;
using Engine;

/// <summary>Every saved asset: its record on disk, its restore at the next start, and its load-time checks.</summary>
public sealed class SavedAssetTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>One saved asset kind: how to make it, change it, and show its saved state.</summary>
    public sealed record Kind(string Golden, Func<Saveable> Make, Action<Saveable> Change, Func<Saveable, string> Show)
    {
        public override string ToString() => Golden;
    }

    static Kind K<T>(string golden, Action<T> change, Func<T, string> show) where T : Saveable, new() =>
        new(golden, () => new T { Name = typeof(T).Name }, a => change((T)a), a => show((T)a));

    // Each change matches the record in the golden file of the same name.
    public static TheoryData<Kind> Kinds => new()
    {
        K<LevelProgress>("level_progress", a => a.CurrentLevel = 7, a => $"{a.CurrentLevel}"),
        K<LevelData>("level_data", a => { a.LevelIndex = 3; a.IsUnlocked = true; }, a => $"{a.IsUnlocked} {a.LevelIndex}"),
        K<TutorialData>("tutorial_data", a => a.HasTutorial = true, a => $"{a.HasTutorial}"),
        K<CurrentSplineLengthData>("spline_length", a => a.CurrentClipRate = 0.625, a => $"{a.CurrentClipRate:R}"),
        K<GameEventSOSaveable>("game_event", a => a.IsUnlocked = true, a => $"{a.IsUnlocked}"),
        K<ProgressData>("progress_data", a => { a.CurrentEventIndex = 2; a.CurrentProgress = 37.5f; }, a => $"{a.CurrentProgress:R} {a.CurrentEventIndex}"),
    };

    Saveable Enable(Saveable asset)
    {
        asset.SaveFolder = fx.Saves;
        asset.OnLoaded();
        return asset;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_record_survives_a_restart(Kind kind)
    {
        var before = Enable(kind.Make());
        string defaults = kind.Show(before);
        kind.Change(before);

        var after = Enable(kind.Make());
        Assert.Equal(kind.Show(before), kind.Show(after));
        Assert.NotEqual(defaults, kind.Show(after));
        Assert.Empty(fx.Warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_record_matches_its_golden_file_in_both_directions(Kind kind)
    {
        var golden = File.ReadAllBytes(Path.Combine(SaveFixture.GoldenDir(), kind.Golden + ".bin"));
        var writer = Enable(kind.Make());
        // Every save now uses IV 00..0f and salt 10..1f, so the last one equals the golden file.
        fx.Random = new FixedRandomBytes();
        kind.Change(writer);
        string path = fx.StoredPath(writer.Name);
        Assert.Equal(Convert.ToHexString(golden), Convert.ToHexString(File.ReadAllBytes(path)));

        File.Delete(path);
        File.WriteAllBytes(path, golden);
        Assert.Equal(kind.Show(writer), kind.Show(Enable(kind.Make())));
    }
}
