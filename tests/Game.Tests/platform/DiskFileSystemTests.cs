/// <summary>What the real disk reports: "nothing there" only when it knows, never when it cannot tell.</summary>
public sealed class DiskFileSystemTests : IDisposable
{
    readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void A_missing_file_or_folder_on_the_way_is_absent()
    {
        var disk = DiskFileSystem.Instance;
        Assert.False(disk.Exists(fx.File("missing")));
        // A missing parent folder settles the question just as well, so the answer is false and
        // not an error.
        Assert.False(disk.Exists(Path.Combine(fx.File("no-folder"), "missing")));
        File.WriteAllText(fx.File("here"), "x");
        Assert.True(disk.Exists(fx.File("here")));
    }

    [Fact]
    public void A_name_the_system_cannot_look_up_is_not_reported_absent()
    {
        // As root no folder denies a search, but an over-long name fails the look-up just the same.
        string unlookable = fx.File(new string('n', 300));
        // Common file systems allow at most 255 bytes or characters in one name, so the look-up of
        // 300 fails. Exists must pass that on, since a false would let a caller treat an existing
        // file as missing.
        Assert.ThrowsAny<IOException>(() => DiskFileSystem.Instance.Exists(unlookable));
    }

    [Theory]
    [InlineData(SpecialFiles.Fifo)]
    [InlineData(SpecialFiles.DeviceLink)]
    [InlineData(SpecialFiles.Folder)]
    public void Opening_what_is_not_a_regular_file_fails_at_once(string kind)
    {
        string path = fx.File("entry");
        if (!SpecialFiles.Make(kind, path)) return;
        Exception? error = null;
        // Should the open succeed, Dispose closes the stream, error stays null and the type check
        // below fails.
        Assert.True(SpecialFiles.RunsWithoutAWriter(path, () => error = Record.Exception(() => DiskFileSystem.Instance.OpenRead(path).Dispose())),
            "the open waited for a writer");
        var io = Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains("not a regular file", io.Message);
    }

    [Fact]
    public void A_store_document_that_is_a_pipe_stops_the_start_with_a_message_naming_it()
    {
        string path = fx.File(JsonObjectStore.DefaultFileName);
        if (!SpecialFiles.Make(SpecialFiles.Fifo, path)) return;
        Exception? error = null;
        // The constructor already reads the document, so creating the store is the step that must
        // fail.
        Assert.True(SpecialFiles.RunsWithoutAWriter(path, () => error = Record.Exception(() => new JsonObjectStore(path))),
            "the store waited for a writer");
        var io = Assert.IsAssignableFrom<IOException>(error);
        Assert.Contains(path, io.Message);
        // The refused start must leave the pipe in place and not put a new document there.
        Assert.True(SpecialFiles.Unchanged(SpecialFiles.Fifo, path));
    }
}
