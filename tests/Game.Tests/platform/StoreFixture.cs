/*
 * Gives the store tests a folder of their own, a record of what was logged, and an object to
 * store. StoreFixture swaps the static Log.Sink for one that fills Warnings and puts the old one
 * back on Dispose, so whoever creates a fixture must dispose it. Sample pairs WriteFields with
 * ReadFields: names must match in both.
 */
using Engine;

/// <summary>A temporary data folder and a captured log for the store tests.</summary>
public sealed class StoreFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink from before the
    /// swap.
    /// </summary>
    readonly Action<LogLevel, string> oldSink = Log.Sink;

    public StoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // Every level other than Info is collected, so errors land in Warnings too.
        Log.Sink = (level, message) => { if (level != LogLevel.Info) Warnings.Add(message); };
    }

    public string Folder { get; }

    public List<string> Warnings { get; } = new();

    public string File(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        Log.Sink = oldSink;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A stored object with one field of every kind the store offers.</summary>
public sealed class Sample : IStoredObject
{
    public uint coins;
    public int level = 1;
    public bool seen;
    public float rate = 0.5f;
    public double distance;
    public string title = "none";
    public List<int> counts = [];
    public List<string> ids = [];
    public Sample? child;
    public List<Sample> rows = [];

    public void WriteFields(StoreWriter w)
    {
        w.Write("coins", coins);
        w.Write("level", level);
        w.Write("seen", seen);
        w.Write("rate", rate);
        w.Write("distance", distance);
        w.Write("title", title);
        w.Write("counts", counts);
        w.Write("ids", ids);
        // A null child is left out of the file, and the Has check in ReadFields then leaves the
        // field alone.
        if (child != null) w.Write("child", child);
        w.Write("rows", rows);
    }

    /// <summary>
    /// Passes each simple field's current value as the fallback, so a refused or absent field keeps
    /// what the object held before the load.
    /// </summary>
    public void ReadFields(StoreReader r)
    {
        coins = r.ReadUInt("coins", coins);
        level = r.ReadInt("level", level, min: 1, max: 999);
        seen = r.ReadBool("seen", seen);
        rate = r.ReadFloat("rate", rate, 0, 1);
        distance = r.ReadDouble("distance", distance, min: 0);
        title = r.ReadString("title", title, maxLength: 20);
        counts = r.ReadIntList("counts", counts, min: 0);
        ids = r.ReadStringList("ids", ids);
        if (r.Has("child")) r.ReadObject("child", child ??= new Sample());
        rows = r.ReadObjectList("rows", rows, _ => new Sample());
    }

    public override string ToString() =>
        $"{coins}|{level}|{seen}|{rate:R}|{distance:R}|{title}|{string.Join(",", counts)}|{string.Join(",", ids)}|({child})|[{string.Join(";", rows)}]";
}
