/*
 * Checks what LevelProgress and a few other assets do when their save file is damaged, locked, not
 * a regular file or only partly written. Most tests write a good file with GoodFile, then damage
 * it or swap fx.FileSystem for a FaultyFileSystem, and load again through FreshLevel as the next
 * run of the game would. Two outcomes must stay apart: content that was read and found bad is
 * deleted, while a file that could not be read is kept and not overwritten for the rest of that
 * run. Saves that fail stay pending until RetryPendingSaves, and fx.Lines is cleared before a step
 * whose warnings are counted.
 */
using Engine;

/// <summary>
/// What a damaged, unreadable or half-written file does to a saved asset: the game goes on with the
/// authoring values, damaged files go with one warning, and a good save is never lost.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    const string Asset = "LevelProgress";
    /// <summary>
    /// Matched as the start of the warning, up to the point where the error text varies. The
    /// wording, spelling and line break must equal the logged text exactly.
    /// </summary>
    const string DeletedWarning = "An error occured while decrypting the saved file for: LevelProgress. File is deleted.\nError: ";

    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Loads with whatever fx.FileSystem is set at the moment of the call, so the file system has
    /// to be swapped first.
    /// </summary>
    LevelProgress FreshLevel() => fx.Fresh<LevelProgress>(Asset);

    /// <summary>
    /// Leaves the file on disk as well as returning its bytes. Call it before installing a faulty
    /// file system, so that the save goes through.
    /// </summary>
    byte[] GoodFile(int level)
    {
        var lp = FreshLevel();
        lp.CurrentLevel = level;
        return File.ReadAllBytes(fx.StoredPath(Asset));
    }

    /// <summary>The damaged file is gone, one warning says so without the passphrase, defaults stand, and saving works again.</summary>
    void AssertDiscarded(byte[] damaged, string what)
    {
        string path = fx.StoredPath(Asset);
        File.WriteAllBytes(path, damaged);
        // Drops earlier log lines, so the single warning below must come from this load.
        fx.Lines.Clear();

        var lp = FreshLevel();

        Assert.True(lp.CurrentLevel == 1, $"{what}: level {lp.CurrentLevel}");
        Assert.False(File.Exists(path), $"{what}: file kept");
        var warning = Assert.Single(fx.Warnings);
        Assert.StartsWith(DeletedWarning, warning);
        Assert.DoesNotContain(SaveFixture.Passphrase, warning);

        // Shows that the discarded file does not block later saves. The file is then deleted, so
        // the level 2 written here does not stay behind for the caller.
        lp.CurrentLevel = 2;
        Assert.Equal(2, FreshLevel().CurrentLevel);
        File.Delete(path);
    }

    public static TheoryData<string> DamageKinds => new()
    {
        "other passphrase", "other marker", "empty", "cut to 31", "cut to 95", "one block appended",
        "length -1", "length 3", "length 5", "length 2^62", "record too long", "record too short",
    };

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_file_is_deleted_with_one_warning(string kind)
    {
        var good = GoodFile(9);
        File.Delete(fx.StoredPath(Asset));
        // The good level is 9, which differs from the default 1, so a damaged file that was
        // accepted would be noticed. The Forge cases state a length that disagrees with the 4
        // record bytes, while the last two cases are properly encrypted but hold 5 or 3 bytes
        // where a level takes 4.
        byte[] damaged = kind switch
        {
            "other passphrase" => SaveFixture.Encrypt([9, 0, 0, 0], "Another passphrase of the same length, 44 ch!"),
            "other marker" => SaveFixture.Encrypt([9, 0, 0, 0], tag: SaveFixture.Tag ^ 1),
            "empty" => [],
            "cut to 31" => good[..31],
            "cut to 95" => good[..95],
            "one block appended" => [.. good, .. good[^16..]],
            "length -1" => SaveFixture.Forge(-1, [9, 0, 0, 0]),
            "length 3" => SaveFixture.Forge(3, [9, 0, 0, 0]),
            "length 5" => SaveFixture.Forge(5, [9, 0, 0, 0]),
            "length 2^62" => SaveFixture.Forge(1L << 62, [9, 0, 0, 0]),
            "record too long" => SaveFixture.Encrypt([9, 0, 0, 0, 0]),
            "record too short" => SaveFixture.Encrypt([9, 0, 0]),
            _ => throw new ArgumentException(kind),
        };
        AssertDiscarded(damaged, kind);
    }

    [Fact]
    public void A_flipped_byte_anywhere_in_the_file_is_caught()
    {
        var good = GoodFile(9);
        // Flips the lowest bit of one byte at a time, so a position left out of the integrity
        // check would let its round load the file and fail.
        for (int i = 0; i < good.Length; i++)
        {
            var bad = (byte[])good.Clone();
            bad[i] ^= 0x01;
            AssertDiscarded(bad, $"byte {i}");
        }
    }

    [Fact]
    public void A_short_record_in_another_asset_changes_none_of_its_fields()
    {
        // The first byte would read as unlocked, so IsUnlocked staying false proves that the
        // fields are not filled in before the record length is checked.
        fx.Store("Site_2", [1, 2, 0, 0]); // 4 bytes where LevelData keeps 5
        var site = fx.Fresh<LevelData>("Site_2", a => a.levelIndex = 2);
        Assert.False(site.IsUnlocked);
        Assert.Equal(2, site.LevelIndex);
        Assert.False(File.Exists(fx.StoredPath("Site_2")));
    }

    [Fact]
    public void A_good_file_put_back_after_a_damaged_one_could_not_be_replaced_is_never_overwritten_by_the_retry()
    {
        var good = GoodFile(7);
        string path = fx.StoredPath(Asset);
        File.WriteAllBytes(path, new byte[100]); // damaged, and held: it can be neither deleted nor replaced
        var fs = new FaultyFileSystem();
        // The file can still be read and found damaged, but neither deletion nor replacement
        // works, so the change to level 2 stays pending.
        fs.Stuck.Add(path);
        fx.FileSystem = fs;
        var lp = FreshLevel();
        Assert.Equal(1, lp.CurrentLevel);
        lp.CurrentLevel = 2; // built on the defaults, and cannot be written
        Assert.True(lp.SavePending);

        fs.Stuck.Clear();
        File.WriteAllBytes(path, good); // the player puts the good file back
        fx.Lines.Clear();
        // The pending level 2 was built on defaults because the old file was bad. The file now on
        // disk is good, so both the retry and the later change must leave it alone, with one
        // warning between them.
        fx.Saves.RetryPendingSaves();
        lp.CurrentLevel = 3; // nor by a later change
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Single(fx.Warnings, w => w.Contains("put back"));
        Assert.Equal(7, FreshLevel().CurrentLevel);
    }

    [Fact]
    public void A_damaged_file_that_could_not_be_removed_is_replaced_by_the_next_save()
    {
        string path = fx.StoredPath(Asset);
        File.WriteAllBytes(path, new byte[100]);
        var fs = new FaultyFileSystem();
        fs.Stuck.Add(path);
        fx.FileSystem = fs;
        var lp = FreshLevel();
        lp.CurrentLevel = 2;
        // Unlike the test above, the file is still the damaged one when it becomes writable, so
        // the pending level 2 may replace it.
        fs.Stuck.Clear();
        Assert.True(fx.Saves.RetryPendingSaves());
        Assert.Equal(2, FreshLevel().CurrentLevel);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_kept_and_not_overwritten()
    {
        var good = GoodFile(9);
        string path = fx.StoredPath(Asset);
        var fs = new FaultyFileSystem();
        // A locked file cannot be judged good or bad, so it must not be deleted as damaged. The
        // defaults apply for this run only, and once the lock is gone level 9 loads again.
        fs.Locked.Add(path);
        fx.FileSystem = fs;
        fx.Lines.Clear();

        var lp = FreshLevel();
        Assert.Equal(1, lp.CurrentLevel);
        lp.CurrentLevel = 2; // must not replace level 9 with a value built on the defaults
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Single(fx.Warnings, w => w.Contains("could not be read and is kept"));
        Assert.DoesNotContain(fx.Warnings, w => w.Contains("File is deleted"));

        fs.Locked.Clear();
        Assert.Equal(9, FreshLevel().CurrentLevel);
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.DeviceLink)]
    [InlineData(SpecialFiles.Folder)]
    public void A_save_that_is_not_a_regular_file_is_kept_and_not_overwritten(string kind)
    {
        string path = fx.StoredPath(Asset);
        // Ends the test without checks where this kind of file cannot be created.
        if (!SpecialFiles.Make(kind, path)) return;
        fx.Lines.Clear();

        LevelProgress? lp = null;
        // Opening a FIFO for reading normally blocks until something opens it for writing, so the
        // load runs under a guard that reports a hang. The kept asset is needed for the save
        // attempts that follow.
        Assert.True(SpecialFiles.RunsWithoutAWriter(path, () => lp = FreshLevel()), "the load waited for a writer");
        Assert.Equal(1, lp!.CurrentLevel);
        lp.CurrentLevel = 2;
        // The retry must report false, since the level 2 set above still has nowhere to go.
        Assert.False(fx.Saves.RetryPendingSaves());

        Assert.True(SpecialFiles.Unchanged(kind, path), $"{kind} replaced");
        Assert.Single(fx.Warnings, w => w.Contains("could not be read and is kept"));
        Assert.DoesNotContain(fx.Warnings, w => w.Contains("File is deleted"));
    }

    [Fact]
    public void A_folder_that_cannot_be_searched_is_not_taken_for_a_missing_save()
    {
        var good = GoodFile(9);
        string path = fx.StoredPath(Asset);
        var fs = new FaultyFileSystem();
        // In an unsearchable folder a file can look absent. Taking that for a first run would let
        // the next save replace level 9.
        fs.Unsearchable.Add(fx.Folder);
        fx.FileSystem = fs;
        fx.Lines.Clear();

        var lp = FreshLevel();
        Assert.Equal(1, lp.CurrentLevel);
        lp.CurrentLevel = 2;
        fs.Unsearchable.Clear(); // the folder comes back before quit: still no overwrite in this run
        lp.CurrentLevel = 3;
        Assert.False(fx.Saves.RetryPendingSaves());

        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Single(fx.Warnings, w => w.Contains("could not be read and is kept"));
        // Only a new load on a healthy disk ends the block. It finds level 9, not the 2 or 3 set
        // during the blocked run.
        fx.FileSystem = DiskFileSystem.Instance;
        Assert.Equal(9, FreshLevel().CurrentLevel);
    }

    [Fact]
    public void Short_reads_are_not_taken_for_the_end_of_the_file()
    {
        GoodFile(9);
        // A read may return fewer bytes than asked for without being at the end. One byte per read
        // forces the loader to go on until it has the whole file.
        fx.FileSystem = new FaultyFileSystem { MaxReadChunk = 1 };
        Assert.Equal(9, FreshLevel().CurrentLevel);
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void A_crash_at_any_write_step_leaves_the_old_or_the_new_level_and_no_plaintext()
    {
        GoodFile(3);
        var seen = new HashSet<int>();
        // Each round crashes one write step later than the last. The loop ends with the first
        // round in which the save finishes before the crash step is reached, so it adapts to the
        // number of steps a save takes.
        for (int step = 1; ; step++)
        {
            var fs = new FaultyFileSystem { CrashAtStep = step };
            fx.FileSystem = fs;
            var lp = FreshLevel();
            lp.CurrentLevel = 4;
            bool crashed = fs.Crashed;

            // The next run of the game, on a healthy disk.
            fx.FileSystem = DiskFileSystem.Instance;
            // Looks at the files before the next load, because loading removes a leftover staging
            // file and would hide plaintext in it.
            foreach (var file in Directory.GetFiles(fx.Folder))
                Assert.NotEqual(new byte[] { 4, 0, 0, 0 }, File.ReadAllBytes(file));
            int level = FreshLevel().CurrentLevel;
            // Either level is right after a crash: 3 if the replacement had not happened yet, 4 if
            // it had. A deleted file would show up as level 1.
            Assert.True(level is 3 or 4, $"crash at step {step}: level {level}");
            Assert.DoesNotContain(fx.Warnings, w => w.Contains("File is deleted"));
            seen.Add(level);

            if (!crashed)
            {
                Assert.Equal(4, level);
                break;
            }
            // Puts the old level back so that the next round again starts from 3.
            FreshLevel().CurrentLevel = 3;
        }
        // The last round guarantees a 4. A 3 must come from a crash before the replacement, which
        // shows that the loop really hit the save midway.
        Assert.Equal(new HashSet<int> { 3, 4 }, seen);
    }

    [Fact]
    public void A_failed_save_is_kept_in_memory_and_written_by_the_retry()
    {
        GoodFile(3);
        var fs = new FaultyFileSystem { CrashAtStep = 1 };
        fx.FileSystem = fs;
        var lp = FreshLevel();
        lp.CurrentLevel = 4;
        Assert.True(lp.SavePending);
        Assert.Equal(4, lp.CurrentLevel);
        Assert.Single(fx.Warnings, w => w.Contains("could not be written"));

        // The retry uses the file system set now, not the one the asset was loaded with.
        fx.FileSystem = DiskFileSystem.Instance;
        Assert.True(fx.Saves.RetryPendingSaves());
        Assert.False(lp.SavePending);
        Assert.Equal(4, FreshLevel().CurrentLevel);
    }

    [Fact]
    public void An_error_in_the_record_writer_reaches_the_caller_and_leaves_the_file()
    {
        var good = GoodFile(3);
        var lp = FreshLevel();
        // Disk errors are turned into a warning and a pending save, but an exception from the
        // caller's own record writer is passed on. The old file stays as it was and no staging
        // file remains.
        Assert.Throws<InvalidOperationException>(() => lp.Save(_ => throw new InvalidOperationException()));
        Assert.Equal(good, File.ReadAllBytes(fx.StoredPath(Asset)));
        Assert.False(File.Exists(fx.TempPath(Asset)));
    }

    [Fact]
    public void A_leftover_staging_file_is_removed_on_load()
    {
        GoodFile(3);
        // The staging bytes are not a valid save, yet level 3 loads: the load takes the real file
        // and clears the leftover away.
        File.WriteAllBytes(fx.TempPath(Asset), [1, 2, 3]);
        Assert.Equal(3, FreshLevel().CurrentLevel);
        Assert.False(File.Exists(fx.TempPath(Asset)));
    }

    [Fact]
    public void Without_a_file_nothing_changes_and_nothing_is_created()
    {
        // The authored level 5 differs from the usual 1, so it shows that a missing file leaves
        // the authoring value in place. Loading alone must neither write a file nor log a line.
        var lp = fx.Fresh<LevelProgress>(Asset, a => a.currentLevel = 5);
        Assert.Equal(5, lp.CurrentLevel);
        Assert.Empty(Directory.GetFiles(fx.Folder));
        Assert.Empty(fx.Lines);
    }

    [Fact]
    public void Saving_before_the_asset_is_bound_writes_nothing()
    {
        // Created without Fresh and without OnLoaded, so the asset is not bound yet and setting
        // the level changes memory only.
        var lp = new LevelProgress { Name = Asset, SaveFolder = fx.Saves };
        lp.CurrentLevel = 5;
        Assert.Empty(Directory.GetFiles(fx.Folder));
    }

    [Fact]
    public void Two_assets_that_would_share_a_file_are_refused()
    {
        // The two asset paths differ, but both assets are named Shared and the file name follows
        // that name. The first asset keeps the file: the bytes below are its unlocked flag 1 and
        // level index 0, untouched by the second.
        fx.Fresh<LevelData>("Shared", a => a.AssetPath = "assets/overworld/Shared").IsUnlocked = true;
        var other = fx.Fresh<TutorialData>("Shared", a => a.AssetPath = "assets/progress/Shared");
        other.HasTutorial = true;

        Assert.Single(fx.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("share one file"));
        Assert.Equal([1, 0, 0, 0, 0], SaveFixture.Decrypt(File.ReadAllBytes(fx.StoredPath("Shared"))));
    }
}
