using System.Text.Json;
using Engine;

/// <summary>
/// An append-only log of one JSON object per line in the data folder, written whole or not at all
/// (<see cref="LineFile"/>). A write that fails (a full disk, a pipe in the file's place) warns once and
/// the game goes on: these records are for the developer, never game state.
/// </summary>
public sealed class JsonLinesLog
{
    readonly System.Buffers.ArrayBufferWriter<byte> bytes = new(256);
    readonly Func<string, Stream>? open;
    bool warned;

    /// <param name="open">A seam for tests: opens the file for reading and writing.</param>
    public JsonLinesLog(string path, Func<string, Stream>? open = null)
    {
        Path = path;
        this.open = open;
    }

    public string Path { get; }

    /// <summary>Writes one line; <paramref name="write"/> fills the object's members.</summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        bytes.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(bytes))
        {
            writer.WriteStartObject();
            write(writer, state);
            writer.WriteEndObject();
        }
        System.Buffers.BuffersExtensions.Write(bytes, "\n"u8);
        try
        {
            LineFile.Append(Path, bytes.WrittenSpan, open);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Log.Warning($"{Path}: could not be written ({e.Message}); later records are dropped quietly.");
            warned = true;
        }
    }
}
