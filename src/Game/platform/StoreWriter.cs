/*
 * Sets typed values as members of one JSON object in memory; saving that object is left to others.
 * A stored object writes itself through WriteFields, which gets a new writer for its own child
 * object, so nesting is handled by recursion. The path grows at each level and only serves the
 * error for a non-finite number.
 */
using System.Text.Json.Nodes;

/// <summary>Writes the typed fields of one stored object into its JSON entry. Members it does not set are kept.</summary>
public sealed class StoreWriter
{
    readonly JsonObject target;
    readonly string where;

    internal StoreWriter(JsonObject target, string where)
    {
        this.target = target;
        this.where = where;
    }

    public void Write(string field, int value) => target[field] = value;

    public void Write(string field, uint value) => target[field] = value;

    public void Write(string field, long value) => target[field] = value;

    public void Write(string field, bool value) => target[field] = value;

    /// <summary>
    /// A null text becomes JSON null, which StoreReader.ReadString refuses with a warning.
    /// </summary>
    public void Write(string field, string value) => target[field] = value;

    public void Write(string field, float value) => target[field] = Finite(field, value);

    public void Write(string field, double value) => target[field] = Finite(field, value);

    public void Write(string field, IEnumerable<int> values) => target[field] = new JsonArray(values.Select(v => (JsonNode?)v).ToArray());

    public void Write(string field, IEnumerable<bool> values) => target[field] = new JsonArray(values.Select(v => (JsonNode?)v).ToArray());

    public void Write(string field, IEnumerable<string> values) => target[field] = new JsonArray(values.Select(v => (JsonNode?)v).ToArray());

    /// <summary>
    /// Finite runs before the assignment, so a NaN in the list throws and leaves the old member in
    /// place.
    /// </summary>
    public void Write(string field, IEnumerable<float> values) =>
        target[field] = new JsonArray(values.Select(v => (JsonNode?)Finite(field, v)).ToArray());

    /// <summary>A nested object, written by <paramref name="value"/> itself.</summary>
    public void Write(string field, IStoredObject value)
    {
        // Reusing the existing child keeps its members that the value does not write.
        var child = target[field] as JsonObject ?? new JsonObject();
        target[field] = child;
        value.WriteFields(new StoreWriter(child, $"{where}.{field}"));
    }

    /// <summary>A list of nested objects.</summary>
    public void Write<T>(string field, IReadOnlyList<T> values) where T : IStoredObject
    {
        // Unlike a single nested object, elements start empty, so members only the old elements
        // had are dropped.
        var array = new JsonArray();
        for (int i = 0; i < values.Count; i++)
        {
            var child = new JsonObject();
            values[i].WriteFields(new StoreWriter(child, $"{where}.{field}[{i}]"));
            array.Add((JsonNode)child);
        }
        target[field] = array;
    }

    // JSON has no NaN or infinity; storing one is a bug in the caller, not bad data.
    double Finite(string field, double value) =>
        double.IsFinite(value) ? value : throw new ArgumentException($"{where}.{field}: {value} cannot be stored.", field);

    /// <summary>
    /// Staying in float keeps the text short: 0.1f is stored as 0.1, but widened to double it would
    /// be 0.10000000149011612.
    /// </summary>
    float Finite(string field, float value) =>
        float.IsFinite(value) ? value : throw new ArgumentException($"{where}.{field}: {value} cannot be stored.", field);
}
