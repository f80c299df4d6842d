using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Content;

/// <summary>
/// One value of a content file replaced for a run, written <c>FILE:$.PATH=VALUE</c>, e.g.
/// <c>prefabs/buildings/EnemyHeadquarters.json:$.components[3].maxHealth=900</c>. It is applied to the
/// parsed file before anything is bound from it, so the value passes the same checks as authored content.
/// The value is read as JSON (a number, true, false, null, an array, an object or a quoted string);
/// anything else is taken as a plain string. Every step of the path but the last must exist; the last may
/// name a new field of an object (the binder still refuses a field the type does not have).
/// </summary>
public sealed record ContentOverride(string File, string JsonPath, string Value)
{
    public const string Syntax = "FILE:$.PATH=VALUE, e.g. prefabs/buildings/EnemyHeadquarters.json:$.components[3].maxHealth=900";

    /// <summary>The content key of the file (no extension), as <see cref="ContentLibrary.Normalize"/> makes it.</summary>
    public string Key => ContentLibrary.Normalize(File.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? File[..^5] : File);

    public override string ToString() => $"{Key}.json:{JsonPath}={Value}";

    /// <summary>Reads <c>FILE:$.PATH=VALUE</c>; null and a reason for anything else.</summary>
    public static ContentOverride? Parse(string text, out string? error)
    {
        error = null;
        var colon = text.IndexOf(":$", StringComparison.Ordinal);
        var eq = colon < 0 ? -1 : text.IndexOf('=', colon);
        if (colon <= 0 || eq < 0)
        {
            error = $"'{text}' is not {Syntax}";
            return null;
        }
        var path = text[(colon + 1)..eq];
        if (Steps(path, out var why) == null)
        {
            error = $"'{text}': {why}";
            return null;
        }
        return new ContentOverride(text[..colon], path, text[(eq + 1)..]);
    }

    /// <summary>The path's steps: a field name (string) or an array index (int); null and a reason when malformed.</summary>
    public static List<object>? Steps(string path, out string? error)
    {
        error = null;
        var steps = new List<object>();
        if (!path.StartsWith('$'))
        {
            error = "the path must start with $";
            return null;
        }
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var start = ++i;
                while (i < path.Length && path[i] is not ('.' or '[')) i++;
                if (i == start) { error = $"an empty field name at character {start + 1} of {path}"; return null; }
                steps.Add(path[start..i]);
            }
            else if (path[i] == '[')
            {
                var close = path.IndexOf(']', i);
                if (close < 0 || !int.TryParse(path.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    error = $"expected [index] at character {i + 1} of {path}";
                    return null;
                }
                steps.Add(index);
                i = close + 1;
            }
            else
            {
                error = $"expected . or [ at character {i + 1} of {path}";
                return null;
            }
        }
        if (steps.Count == 0) error = "the path names no field";
        return steps.Count == 0 ? null : steps;
    }

    static JsonNode? ValueNode(string text)
    {
        try { return JsonNode.Parse(text); }
        catch (JsonException) { return JsonValue.Create(text); }
    }

    /// <summary>Applies overrides of one file to its parsed root; a path that is not in the file is a content error naming both.</summary>
    public static JsonNode Apply(JsonNode root, string fileName, IEnumerable<ContentOverride> overrides)
    {
        foreach (var o in overrides)
        {
            var steps = Steps(o.JsonPath, out var error) ?? throw new ContentError(fileName, o.JsonPath, "", "--set: " + error);
            JsonNode node = root;
            var walked = "$";
            for (var s = 0; s < steps.Count; s++)
            {
                var last = s == steps.Count - 1;
                switch (steps[s], node)
                {
                    case (string field, JsonObject obj):
                        if (last) { obj[field] = ValueNode(o.Value); break; }
                        node = obj[field] ?? throw new ContentError(fileName, walked, field, $"--set {o}: no field '{field}' here");
                        walked += "." + field;
                        break;
                    case (int index, JsonArray array):
                        if (index >= array.Count) throw new ContentError(fileName, walked, "", $"--set {o}: index {index} is past the end (the array has {array.Count} items)");
                        if (last) { array[index] = ValueNode(o.Value); break; }
                        node = array[index] ?? throw new ContentError(fileName, $"{walked}[{index}]", "", $"--set {o}: the item is null");
                        walked += $"[{index}]";
                        break;
                    default:
                        var kind = node switch { JsonObject => "an object", JsonArray => "an array", _ => "a value" };
                        throw new ContentError(fileName, walked, "", $"--set {o}: {(steps[s] is int ? "expected an array" : "expected an object")} here, found {kind}");
                }
            }
        }
        return root;
    }
}
