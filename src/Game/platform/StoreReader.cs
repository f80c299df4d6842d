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
        if (!source.TryGetPropertyValue(field, out var node)) return current;
        if (node is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            return value.GetValue<bool>();
        return Bad(field, node, "true or false", current);
    }

    public float ReadFloat(string field, float current, float min = float.MinValue, float max = float.MaxValue)
    {
        double v = ReadDouble(field, current, min, max);
        return (float)v;
    }

    public double ReadDouble(string field, double current, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!source.TryGetPropertyValue(field, out var node)) return current;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number &&
            value.TryGetValue(out double v) && double.IsFinite(v) && v >= min && v <= max)
            return v;
        return Bad(field, node, $"a number from {Text(min)} to {Text(max)}", current);
    }

    public string ReadString(string field, string current, int maxLength = 4096)
    {
        if (!source.TryGetPropertyValue(field, out var node)) return current;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
        {
            var s = value.GetValue<string>();
            if (s.Length <= maxLength) return s;
        }
        return Bad(field, node, $"a text of at most {maxLength} characters", current);
    }

    /// <summary>A list of integers; a list with any bad element is refused whole, so the list stays consistent.</summary>
    public List<int> ReadIntList(string field, List<int> current, int min = int.MinValue, int max = int.MaxValue) =>
        ReadList(field, current, $"a list of integers from {min} to {max}",
            (JsonNode? n, out int v) => { v = 0; return IsInteger(n, min, max, out long l) && (v = (int)l) == l; });

    public List<bool> ReadBoolList(string field, List<bool> current) =>
        ReadList(field, current, "a list of true or false",
            (JsonNode? n, out bool v) =>
            {
                v = false;
                if (n is not JsonValue jv || jv.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)) return false;
                v = jv.GetValue<bool>();
                return true;
            });

    public List<float> ReadFloatList(string field, List<float> current, float min = float.MinValue, float max = float.MaxValue) =>
        ReadList(field, current, $"a list of numbers from {Text(min)} to {Text(max)}",
            (JsonNode? n, out float v) =>
            {
                v = 0;
                if (n is not JsonValue jv || jv.GetValueKind() != JsonValueKind.Number || !jv.TryGetValue(out double d)) return false;
                if (!double.IsFinite(d) || d < min || d > max) return false;
                v = (float)d;
                return true;
            });

    public List<string> ReadStringList(string field, List<string> current, int maxLength = 4096) =>
        ReadList(field, current, $"a list of texts of at most {maxLength} characters",
            (JsonNode? n, out string v) =>
            {
                v = "";
                if (n is not JsonValue jv || jv.GetValueKind() != JsonValueKind.String) return false;
                v = jv.GetValue<string>();
                return v.Length <= maxLength;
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

    delegate bool TryElement<T>(JsonNode? node, out T value);

    List<T> ReadList<T>(string field, List<T> current, string expected, TryElement<T> tryElement)
    {
        if (!source.TryGetPropertyValue(field, out var node)) return current;
        if (node is JsonArray array)
        {
            var list = new List<T>(array.Count);
            bool ok = true;
            foreach (var element in array)
            {
                if (!tryElement(element, out var v)) { ok = false; break; }
                list.Add(v);
            }
            if (ok) return list;
        }
        return Bad(field, node, expected, current);
    }

    bool ReadInteger(string field, long current, long min, long max, out long value)
    {
        value = current;
        if (!source.TryGetPropertyValue(field, out var node)) return false;
        if (IsInteger(node, min, max, out value)) return true;
        Bad(field, node, $"an integer from {min} to {max}", current);
        return false;
    }

    static bool IsInteger(JsonNode? node, long min, long max, out long value)
    {
        value = 0;
        if (node is not JsonValue jv || jv.GetValueKind() != JsonValueKind.Number) return false;
        if (!jv.TryGetValue(out long l))
        {
            // 3.0 is an integer written by a tool that prints numbers as doubles.
            if (!jv.TryGetValue(out double d) || d != Math.Floor(d) || d < long.MinValue || d >= 9.2233720368547758E18) return false;
            l = (long)d;
        }
        if (l < min || l > max) return false;
        value = l;
        return true;
    }

    T Bad<T>(string field, JsonNode? found, string expected, T kept)
    {
        Log.Warning($"{file}: entry '{where}', field '{field}': expected {expected}, found {Show(found)}; keeping {Show(kept)}.");
        return kept;
    }

    static string Show<T>(T value) => value switch
    {
        null => "null",
        JsonNode n => Clip(n.ToJsonString()),
        System.Collections.ICollection c => $"a list of {c.Count}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Clip(value.ToString() ?? ""),
    };

    static string Clip(string s) => s.Length <= 60 ? s : s[..57] + "...";

    static string Text(double v) => v.ToString("R", CultureInfo.InvariantCulture);
}
