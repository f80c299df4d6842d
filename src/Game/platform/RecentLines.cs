/// <summary>
/// The newest few lines of a log, for the developer overlay; <see cref="Version"/> changes with every
/// line so a reader formats only when something is new.
/// </summary>
public sealed class RecentLines
{
    readonly string[] lines;
    int next;

    public RecentLines(int capacity) => lines = new string[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public int Version { get; private set; }

    public void Add(string line)
    {
        lines[next] = line;
        next = (next + 1) % lines.Length;
        if (Count < lines.Length) Count++;
        Version++;
    }

    /// <summary>The i-th newest line (0 is the newest).</summary>
    public string this[int i] => lines[((next - 1 - i) % lines.Length + lines.Length) % lines.Length];
}
