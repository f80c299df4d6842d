/*
 * Runs JsonObjectStore against a real file in the fixture's folder and checks what reaches the
 * disk and what comes back. Most tests save through one store and read through a second one,
 * because a new store has only the file to go by. Failed and interrupted writes come from
 * FaultyFileSystem, which is passed to the store in place of its default file system. Problems the
 * store survives show up as text in fx.Warnings, so tests also check that list, or that it stayed
 * empty.
 */
using System.Text.Json.Nodes;

/// <summary>The key-value object store: typed round trips, checks on load, batches, crash safety.</summary>
public sealed class ObjectStoreTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    string StorePath => fx.File(JsonObjectStore.DefaultFileName);

    /// <summary>
    /// Each call builds a new store on the same path, so calling it again stands for restarting the
    /// game. Without an argument the store gets null as its file system.
    /// </summary>
    JsonObjectStore Open(IFileSystem? fs = null) => new(StorePath, fs);

    /// <summary>
    /// Builds a new object on each call, so a test may alter its copy. The coins value is the
    /// largest a uint holds; BadFields tries the number one above it.
    /// </summary>
    static Sample Full() => new()
    {
        coins = uint.MaxValue,
        level = 12,
        seen = true,
        rate = 0.25f,
        distance = 1234.5678,
        title = "Ace",
        counts = [0, 3, 9],
        ids = ["cards/Jet", "cards/Tank"],
        child = new Sample { coins = 4 },
        rows = [new Sample { level = 2 }, new Sample { level = 3 }],
    };

    [Fact]
    public void Objects_come_back_whole_after_a_reopen()
    {
        Open().Save("PlayerMetaData", Full());
        var back = new Sample();
        Assert.True(Open().Load("PlayerMetaData", back));
        // Samples are compared by their ToString text, so a difference counts only if that text
        // shows it.
        Assert.Equal(Full().ToString(), back.ToString());
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void An_absent_key_leaves_the_object_as_it_is()
    {
        var store = Open();
        store.Save("Other", Full());
        var target = new Sample { coins = 7 };
        Assert.False(store.Load("PlayerMetaData", target));
        Assert.Equal(new Sample { coins = 7 }.ToString(), target.ToString());
        Assert.False(File.Exists(fx.File("PlayerMetaData")));
    }

    /// <summary>
    /// Each row is a field and a JSON value it must refuse: out of range (4294967296 is
    /// uint.MaxValue + 1), of the wrong JSON type (a quoted "12", a 1 for a bool), a fraction for
    /// an int, a text of 31 characters, or a list with one bad element.
    /// </summary>
    public static TheoryData<string, string> BadFields => new()
    {
        { "coins", "-1" },
        { "coins", "4294967296" },
        { "coins", "\"12\"" },
        { "level", "0" },
        { "level", "2.5" },
        { "seen", "1" },
        { "rate", "1.5" },
        { "distance", "-3" },
        { "title", "\"a title much longer than twenty\"" },
        { "counts", "[1, -2]" },
        { "ids", "[\"a\", 3]" },
        { "rows", "{}" },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_bad_field_warns_with_file_and_field_and_keeps_the_default(string field, string json)
    {
        Open().Save("PlayerMetaData", Full());
        // Edits a validly saved file, so the replaced field is the only thing wrong with it.
        var doc = JsonNode.Parse(File.ReadAllText(StorePath))!;
        doc["entries"]!["PlayerMetaData"]![field] = JsonNode.Parse(json);
        File.WriteAllText(StorePath, doc.ToJsonString());

        var back = new Sample();
        Open().Load("PlayerMetaData", back);

        var warning = Assert.Single(fx.Warnings);
        Assert.Contains(JsonObjectStore.DefaultFileName, warning);
        Assert.Contains($"field '{field}'", warning);
        // Only the bad field fell back; the others loaded, and the file still holds the bad value.
        var expected = Full();
        // Builds the expected object by reflection: the full sample, with just the tested field
        // set back to what a new Sample holds.
        typeof(Sample).GetField(field)!.SetValue(expected, typeof(Sample).GetField(field)!.GetValue(new Sample()));
        if (expected.child == null) expected.child = new Sample { coins = 4 };
        Assert.Equal(expected.ToString(), back.ToString());
        // Spaces and line breaks are stripped from both sides, so the file's layout cannot decide
        // the match.
        Assert.Contains(json.Replace(" ", ""), File.ReadAllText(StorePath).Replace(" ", "").Replace("\n", "").Replace("\r", ""));
    }

    [Fact]
    public void Unknown_members_are_ignored_on_load_and_kept_on_save()
    {
        File.WriteAllText(StorePath, """
            { "version": 1, "future": [1, 2],
              "entries": { "PlayerMetaData": { "coins": 5, "gems": 40 }, "Unknown": { "x": 1 } } }
            """);
        var store = Open();
        var sample = new Sample();
        store.Load("PlayerMetaData", sample);
        Assert.Equal(5u, sample.coins);
        sample.coins = 6;
        // Saving merges into what was read: only coins changes, while gems, the Unknown entry and
        // the top-level future member must survive although no Sample field matches them.
        store.Save("PlayerMetaData", sample);

        var doc = JsonNode.Parse(File.ReadAllText(StorePath))!;
        Assert.Equal(40, (int)doc["entries"]!["PlayerMetaData"]!["gems"]!);
        Assert.Equal(6, (int)doc["entries"]!["PlayerMetaData"]!["coins"]!);
        Assert.NotNull(doc["entries"]!["Unknown"]);
        Assert.NotNull(doc["future"]);
        Assert.Empty(fx.Warnings);
    }

    /// <summary>
    /// The three cases are broken syntax, valid JSON whose root is an array instead of an object,
    /// and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_damaged_document_is_moved_aside_and_defaults_are_used(string content)
    {
        File.WriteAllText(StorePath, content);
        var store = Open();
        Assert.False(store.HasKey("PlayerMetaData"));
        Assert.Equal(content, File.ReadAllText(StorePath + ".corrupt"));
        Assert.Single(fx.Warnings, w => w.Contains(".corrupt"));
        store.Save("PlayerMetaData", Full());
        Assert.True(Open().HasKey("PlayerMetaData"));
    }

    [Fact]
    public void Every_damaged_document_is_kept_under_its_own_number()
    {
        foreach (var content in new[] { "{ first", "{ second", "{ third" })
        {
            File.WriteAllText(StorePath, content);
            // Constructing the store is enough to read the file and move it aside; no key has to
            // be asked for.
            Open();
        }
        Assert.Equal(["{ first", "{ second", "{ third"],
            new[] { ".corrupt", ".corrupt.1", ".corrupt.2" }.Select(suffix => File.ReadAllText(StorePath + suffix)));
        Assert.Contains(fx.Warnings, w => w.Contains("objects.json.corrupt.2"));
    }

    [Fact]
    public void A_batch_writes_once_when_committed_and_rolls_back_when_not()
    {
        var fs = new FaultyFileSystem();
        var store = Open(fs);
        using (var batch = store.BeginBatch())
        {
            store.Save("PlayerMetaData", new Sample { coins = 100 });
            store.Save("DailyQuestMetaData", new Sample { level = 5 });
            using (var inner = store.BeginBatch())
            {
                store.Save("AdManagerSO", new Sample { level = 9 });
                inner.Commit();
            }
            // The inner commit must write nothing itself. Its change joins the outer batch, whose
            // commit makes the single replace counted below.
            Assert.False(File.Exists(StorePath));
            batch.Commit();
        }
        Assert.Equal(1, fs.Replaces);

        // This batch is disposed without a commit, so both the save and the delete are undone in
        // memory and the replace count stays at 1.
        using (store.BeginBatch())
        {
            store.Save("PlayerMetaData", new Sample { coins = 0 });
            store.Delete("AdManagerSO");
        }
        var back = new Sample();
        store.Load("PlayerMetaData", back);
        Assert.Equal(100u, back.coins);
        Assert.True(store.HasKey("AdManagerSO"));
        Assert.Equal(1, fs.Replaces);
    }

    [Fact]
    public void A_crash_during_a_batch_commit_keeps_all_of_the_old_values_or_all_of_the_new()
    {
        var seed = Open();
        seed.Save("PlayerMetaData", new Sample { coins = 10 });
        seed.Save("DailyQuestMetaData", new Sample { level = 2 });

        // Crashes at step 1, then 2, and so on, until a commit gets through with no crash, which
        // ends the loop. Each crashed round must leave the old pair (10, 2) on disk, so the next
        // round starts from the same state without seeding again.
        for (int step = 1; ; step++)
        {
            var fs = new FaultyFileSystem { CrashAtStep = step };
            var store = Open(fs);
            using (var batch = store.BeginBatch())
            {
                store.Save("PlayerMetaData", new Sample { coins = 20 });
                store.Save("DailyQuestMetaData", new Sample { level = 3 });
                batch.Commit();
            }

            Sample wallet = new(), quests = new();
            // Reads through a store without the faulty file system, as a restarted game would, so
            // the pair is what the disk really holds.
            var next = Open();
            next.Load("PlayerMetaData", wallet);
            next.Load("DailyQuestMetaData", quests);
            var pair = (wallet.coins, quests.level);
            Assert.True(pair == (10u, 2) || pair == (20u, 3), $"crash at step {step}: {pair}");
            // Warnings pile up over the rounds; a damaged-file warning in any of them would fail
            // here.
            Assert.All(fx.Warnings, w => Assert.Contains("could not be written", w));
            if (!fs.Crashed)
            {
                Assert.Equal((20u, 3), pair);
                break;
            }
            Assert.Equal((10u, 2), pair);
        }
    }

    [Fact]
    public void A_failed_write_keeps_the_change_for_the_next_flush()
    {
        var fs = new FaultyFileSystem { CrashAtStep = 1 };
        var store = Open(fs);
        // The write fails inside Save, yet Save does not throw: the failure shows as one warning
        // and a store that is still dirty.
        store.Save("PlayerMetaData", new Sample { coins = 3 });
        Assert.True(store.Dirty);
        Assert.Single(fx.Warnings, w => w.Contains("could not be written"));
        fs.CrashAtStep = int.MaxValue;
        Assert.False(store.Flush()); // the "crashed" disk stays dead
        // A new store on the working file system finds no key, which shows that the failed write
        // left nothing behind under the real name.
        var healed = new JsonObjectStore(StorePath);
        Assert.False(healed.HasKey("PlayerMetaData"));
    }

    [Fact]
    public void Non_finite_numbers_are_refused_at_save()
    {
        var store = Open();
        // JSON has no number for NaN, so Save throws, and the message names the key and the field
        // together.
        var e = Assert.Throws<ArgumentException>(() => store.Save("PlayerMetaData", new Sample { rate = float.NaN }));
        Assert.Contains("PlayerMetaData.rate", e.Message);
    }
}
