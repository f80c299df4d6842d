/*
 * Checks the files that hold analytics and attribution records, one JSON object per line, and how
 * logging behaves when writing fails. The logs are built directly on a temporary folder, with no
 * game session. Failures are forced with a folder in the file's place and with a stream that runs
 * out of room. Tests that provoke warnings swap the static Log.Sink and restore it in a finally
 * block.
 */
using Engine;

namespace Game.Tests.services;

public class RecordLogTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each test instance keeps tests apart, so deleting the folder in Dispose
    /// cannot remove another test's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "skyforge-test-" + Guid.NewGuid().ToString("N"));

    public RecordLogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Records_append_one_object_per_line_and_the_newest_stay_in_memory()
    {
        var log = new AnalyticsLog(folder);
        log.SetBuild("2.0");
        // Fourteen records are two more than memory keeps, so the file has all 14 while Recent
        // stops at 12.
        for (var level = 1; level <= 14; level++) log.ProgressionEvent(ProgressionStatus.Start, SDKManager.ProgressionName(level));

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName));
        Assert.Equal(14, lines.Length);
        Assert.StartsWith("{\"name\":\"Level_014\",\"status\":\"Start\",\"time\":\"", lines[13]);
        Assert.EndsWith("\"build\":\"2.0\"}", lines[13]);
        Assert.Equal(12, log.Recent.Count);
        Assert.Equal("Start  Level_014", log.Recent[0]);
        // Recent runs from newest to oldest: index 0 is level 14 and index 11 is level 14 - 11 =
        // 3.
        Assert.Equal("Start  Level_003", log.Recent[11]);
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_warns_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(Path.Combine(folder, AttributionLog.FileName)); // a folder where the file belongs
        var warnings = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) warnings.Add(message); };
        try
        {
            var log = new AttributionLog(folder);
            log.TrackEvent(new AttributionEvent("abc123", "Key Chest"));
            log.TrackEvent(new AttributionEvent("abc123", "Key Chest"));
            // Both records are kept in memory although neither could reach the file.
            Assert.Equal(2, log.Recent.Count);
        }
        finally
        {
            Log.Sink = previous;
        }
        // Assert.Single returns the one warning, which must name the file; the second failure
        // added none.
        Assert.Contains(AttributionLog.FileName, Assert.Single(warnings));
    }
    /// <summary>A file on a disk with <paramref name="room"/> bytes left: a write past it stores what fits, then fails.</summary>
    sealed class FillingDisk(string path, long room) : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1)
    {
        /// <summary>
        /// Bytes still free. It falls with each write, and a full disk stays at 0.
        /// </summary>
        public long Room = room;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Max keeps a negative room from becoming a negative slice length. With 5 bytes left,
            // a 7-byte record stores 5 and then throws.
            var fits = (int)Math.Min(buffer.Length, Math.Max(0, Room));
            base.Write(buffer[..fits]);
            Room -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device");
        }

        /// <summary>
        /// Routed through Write so that a single byte uses up room too.
        /// </summary>
        public override void WriteByte(byte value) => Write([value]);
    }

    [Fact]
    public void A_disk_that_fills_never_leaves_half_a_record_and_the_next_one_starts_its_own_line()
    {
        var path = Path.Combine(folder, "records.jsonl");
        long room = long.MaxValue;
        // The lambda captures the variable and not its value, so a new room applies to the next
        // stream the log opens.
        var log = new JsonLinesLog(path, p => new FillingDisk(p, room));
        void Write(int n) => log.Append(n, static (w, n) => w.WriteNumber("n", n));
        var previous = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            Write(1);
            room = 5; // the disk fills in the middle of the next record
            Write(2);
            // The five bytes that did fit, {"n":, are gone again, so the file ends after the first
            // whole record.
            Assert.Equal(["{\"n\":1}"], File.ReadAllLines(path));
            room = long.MaxValue;
            // A record a crash left unfinished (no line break) is ended before the next one.
            File.AppendAllText(path, "{\"n\":");
            Write(3);
        }
        finally
        {
            Log.Sink = previous;
        }
        // The unfinished line is kept as it was and closed with a line break, so record 3 stays
        // readable on its own line.
        Assert.Equal(["{\"n\":1}", "{\"n\":", "{\"n\":3}"], File.ReadAllLines(path));
    }
}
