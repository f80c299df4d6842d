using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// Reads the typed fields of one stored object. Every call takes the current value and returns the stored
/// one when it is present, of the right type and in range; otherwise the current value stays, and a bad
/// value logs one warning naming the file, the entry and the field. A missing field is silent (an older
/// save), and members nobody asks for are ignored.
/// </summary>
public sealed class StoreReader
{
    readonly JsonObject source;
    readonly string file;
    readonly string where;

    internal StoreReader(JsonObject source, string file, string where)
    {
        this.source = source;
        this.file = file;
        this.where = where;
    }

    public bool Has(string field) => source.ContainsKey(field);

    public int ReadInt(string field, int current, int min = int.MinValue, int max = int.MaxValue) =>
        ReadInteger(field, current, min, max, out long v) ? (int)v : current;

    public uint ReadUInt(string field, uint current, uint min = uint.MinValue, uint max = uint.MaxValue) =>
        ReadInteger(field, current, min, max, out long v) ? (uint)v : current;

    public long ReadLong(string field, long current, long min = long.MinValue, long max = long.MaxValue) =>
        ReadInteger(field, current, min, max, out long v) ? v : current;

    public bool ReadBool(string field, bool current)
    {
        if (!TryElement(field, out var e)) return current;
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        return Bad(field, e, "true or false", current);
    }

    public float ReadFloat(string field, float current, float min = float.MinValue, float max = float.MaxValue) =>
        (float)ReadDouble(field, current, min, max);

    public double ReadDouble(string field, double current, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!TryElement(field, out var e)) return current;
        if (IsNumber(e, min, max, out double v)) return v;
        return Bad(field, e, $"a number from {Text(min)} to {Text(max)}", current);
    }

    public string ReadString(string field, string current, int maxLength = 4096)
    {
        if (!TryElement(field, out var e)) return current;
        if (e.ValueKind == JsonValueKind.String && e.GetString()!.Length <= maxLength) return e.GetString()!;
        return Bad(field, e, $"a text of at most {maxLength} characters", current);
    }

    /// <summary>A list of integers; a list with any bad element is refused whole, so the list stays consistent.</summary>
    public List<int> ReadIntList(string field, List<int> current, int min = int.MinValue, int max = int.MaxValue) =>
        ReadList(field, current, $"a list of integers from {min} to {max}",
            (JsonElement e, out int v) => { v = 0; if (!IsInteger(e, min, max, out long l)) return false; v = (int)l; return true; });

    public List<bool> ReadBoolList(string field, List<bool> current) =>
        ReadList(field, current, "a list of true or false",
            (JsonElement e, out bool v) =>
            {
                v = e.ValueKind == JsonValueKind.True;
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
            });

    public List<float> ReadFloatList(string field, List<float> current, float min = float.MinValue, float max = float.MaxValue) =>
        ReadList(field, current, $"a list of numbers from {Text(min)} to {Text(max)}",
            (JsonElement e, out float v) => { bool ok = IsNumber(e, min, max, out double d); v = (float)d; return ok; });

    public List<string> ReadStringList(string field, List<string> current, int maxLength = 4096) =>
        ReadList(field, current, $"a list of texts of at most {maxLength} characters",
            (JsonElement e, out string v) =>
            {
                v = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                return e.ValueKind == JsonValueKind.String && v.Length <= maxLength;
            });

    /// <summary>Reads a nested object into <paramref name="into"/>; false when absent or not an object.</summary>
    public bool ReadObject(string field, IStoredObject into)
    {
        if (!source.TryGetPropertyValue(field, out var node)) return false;
        if (node is JsonObject obj)
        {
            into.ReadFields(new StoreReader(obj, file, $"{where}.{field}"));
            return true;
        }
        Bad(field, node, "an object", 0);
        return false;
    }

    /// <summary>
    /// Reads a list of nested objects: <paramref name="create"/> makes each element, which then reads its
    /// fields. Elements that are not objects are skipped with a warning.
    /// </summary>
    public List<T> ReadObjectList<T>(string field, List<T> current, Func<int, T> create) where T : IStoredObject
    {
        if (!source.TryGetPropertyValue(field, out var node)) return current;
        if (node is not JsonArray array) return Bad(field, node, "a list of objects", current);
        var list = new List<T>(array.Count);
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject obj)
            {
                Log.Warning($"{file}: {where}.{field}[{i}]: expected an object, found {Show(array[i])}; the element is skipped.");
                continue;
            }
            var item = create(i);
            item.ReadFields(new StoreReader(obj, file, $"{where}.{field}[{i}]"));
            list.Add(item);
        }
        return list;
    }

    delegate bool ElementReader<T>(JsonElement element, out T value);

    List<T> ReadList<T>(string field, List<T> current, string expected, ElementReader<T> read)
    {
        if (!TryElement(field, out var e)) return current;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var list = new List<T>(e.GetArrayLength());
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                if (!read(item, out var v)) { ok = false; break; }
                list.Add(v);
            }
            if (ok) return list;
        }
        return Bad(field, e, expected, current);
    }

    bool ReadInteger(string field, long current, long min, long max, out long value)
    {
        value = current;
        if (!TryElement(field, out var e)) return false;
        if (IsInteger(e, min, max, out value)) return true;
        value = current;
        Bad(field, e, $"an integer from {min} to {max}", current);
        return false;
    }

    // Values written in this run are CLR-backed nodes; going through the JSON text gives one view of both kinds.
    bool TryElement(string field, out JsonElement element)
    {
        element = default;
        if (!source.TryGetPropertyValue(field, out var node)) return false;
        element = node is null ? JsonDocument.Parse("null").RootElement : Element(node);
        return true;
    }

    /// <summary>A node as a JSON element, through its text (no reflection, so trimmed builds read the same).</summary>
    internal static JsonElement Element(JsonNode node)
    {
        using var document = JsonDocument.Parse(node.ToJsonString());
        return document.RootElement.Clone();
    }

    static bool IsNumber(JsonElement e, double min, double max, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        if (!double.IsFinite(d) || d < min || d > max) return false;
        value = d;
        return true;
    }

    static bool IsInteger(JsonElement e, long min, long max, out long value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (!e.TryGetInt64(out long l))
        {
            // 3.0 is an integer written by a tool that prints numbers as doubles.
            if (!e.TryGetDouble(out double d) || d != Math.Floor(d) || d < long.MinValue || d >= 9.2233720368547758E18) return false;
            l = (long)d;
        }
        if (l < min || l > max) return false;
        value = l;
        return true;
    }

    T Bad<T>(string field, object? found, string expected, T kept)
    {
        Log.Warning($"{file}: entry '{where}', field '{field}': expected {expected}, found {Show(found)}; keeping {Show(kept)}.");
        return kept;
    }

    static string Show<T>(T value) => value switch
    {
        null => "null",
        JsonNode n => Clip(n.ToJsonString()),
        JsonElement e => Clip(e.GetRawText()),
        System.Collections.ICollection c => $"a list of {c.Count}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Clip(value.ToString() ?? ""),
    };

    static string Clip(string s) => s.Length <= 60 ? s : s[..57] + "...";

    static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
