using System.Text.Json;
using Engine;

/// <summary>
/// An append-only log of one JSON object per line in the data folder. A write that fails warns once and
/// the game goes on: these records are for the developer, never game state.
/// </summary>
public sealed class JsonLinesLog
{
    readonly System.Buffers.ArrayBufferWriter<byte> bytes = new(256);
    bool warned;

    public JsonLinesLog(string path) => Path = path;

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
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) Log.Warning($"{Path}: could not be written ({e.Message}); later records are dropped quietly.");
            warned = true;
        }
    }
}
