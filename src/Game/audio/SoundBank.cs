using System.Diagnostics;
using Engine;

/// <summary>One built sound: mono samples at <see cref="Synth.SampleRate"/> and where they came from.</summary>
public sealed class SoundClip(SoundDefinition definition, float[] samples, string source)
{
    public SoundDefinition Definition { get; } = definition;

    public float[] Samples { get; } = samples;

    /// <summary>"synth" or the recorded file's path.</summary>
    public string Source { get; } = source;

    public float Seconds => (float)Samples.Length / Synth.SampleRate;
}

/// <summary>
/// Every sound of <see cref="SoundTable"/>, built once: each recipe runs with its own seeded noise (so a
/// sound is the same on every run), unless the content names a recorded file for it. The window builds
/// the effects before the first frame (a few milliseconds) and the music, which takes longer, on a worker:
/// a clip appears whole or not at all, and the mixer simply waits for a track that is not there yet.
/// </summary>
public sealed class SoundBank
{
    readonly SoundClip?[] clips;
    readonly SoundDefinition[] table;
    readonly SoundDefinition[] defs;
    readonly SoundFiles? files;

    SoundBank(SoundFiles? files, SoundDefinition[]? table)
    {
        this.files = files;
        this.table = table ?? SoundTable.All;
        clips = new SoundClip?[this.table.Length];
        defs = new SoundDefinition[this.table.Length];
        foreach (var d in this.table) if ((int)d.Id < defs.Length) defs[(int)d.Id] = d;
        if (this.table.Length != Enum.GetValues<SoundId>().Length)
            throw new ArgumentException($"The sound table must name every sound once; it has {this.table.Length} entries.", nameof(table));
        var seen = new bool[this.table.Length];
        foreach (var d in this.table)
        {
            if ((int)d.Id >= seen.Length || seen[(int)d.Id]) throw new ArgumentException($"The sound table must name every sound once; {d.Id} breaks that.", nameof(table));
            seen[(int)d.Id] = true;
        }
    }

    /// <summary>The definitions this bank was built from, in table order.</summary>
    public ReadOnlySpan<SoundDefinition> Definitions => table;

    /// <summary>The definition of a sound, built or not.</summary>
    public SoundDefinition Definition(SoundId id) => defs[(int)id];

    /// <summary>How long building the effects took (<see cref="BuildEffects"/>), or everything (<see cref="Build"/>).</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>The built sound; throws for one that is not built yet (see <see cref="TryGet"/>).</summary>
    public SoundClip this[SoundId id] => TryGet(id) ?? throw new InvalidOperationException($"{id} is not built yet.");

    public SoundClip? TryGet(SoundId id) => Volatile.Read(ref clips[(int)id]);

    public int Count => clips.Length;

    public bool IsComplete
    {
        get
        {
            for (var i = 0; i < clips.Length; i++)
                if (Volatile.Read(ref clips[i]) == null) return false;
            return true;
        }
    }

    /// <summary>
    /// Builds every sound now, from <see cref="SoundTable"/> or another table naming every sound once (the
    /// bench lifts the voice limits this way). A recorded file that cannot be read logs a warning naming it; the recipe is used.</summary>
    public static SoundBank Build(SoundFiles? files = null, SoundDefinition[]? table = null)
    {
        var started = Stopwatch.GetTimestamp();
        var bank = new SoundBank(files, table);
        bank.BuildWhere(SoundBus.Effects);
        bank.BuildWhere(SoundBus.Music);
        bank.BuildMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return bank;
    }

    /// <summary>Builds the effects and loops now; <see cref="BuildMusic"/> adds the tracks later (any thread).</summary>
    public static SoundBank BuildEffects(SoundFiles? files = null)
    {
        var started = Stopwatch.GetTimestamp();
        var bank = new SoundBank(files, null);
        bank.BuildWhere(SoundBus.Effects);
        bank.BuildMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return bank;
    }

    public void BuildMusic() => BuildWhere(SoundBus.Music);

    void BuildWhere(SoundBus bus)
    {
        foreach (var d in table)
        {
            if (d.Bus != bus || TryGet(d.Id) != null) continue;
            SoundClip? clip = null;
            if (files?.FileFor(d.Id) is { } path)
            {
                try
                {
                    clip = new SoundClip(d, WavFile.ReadMono(path, Synth.SampleRate), path);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Warning($"{files.SourceName}: field 'sounds.{d.Id}': {e.Message}; the built-in sound is used.");
                }
            }
            clip ??= new SoundClip(d, d.Recipe(new Synth(0x9E3779B9u ^ (uint)(d.Id + 1) * 2654435761u)), "synth");
            Volatile.Write(ref clips[(int)d.Id], clip);
        }
    }
}
