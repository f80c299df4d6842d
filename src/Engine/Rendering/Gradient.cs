/*
 * Maps a position to a colour by interpolating between neighbouring time and colour keys. Evaluate
 * relies on ascending key times, which both Of and the JSON converter ensure by sorting once the
 * keys are added. The converter enters the content builder's table through a module initializer,
 * so no explicit registration call is needed.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Colour keys over [0, 1], blended linearly. Authored as [[time, "#RRGGBB"], ...]; an empty
/// gradient is plain white so a missing setting never throws.
/// </summary>
public sealed class Gradient
{
    /// <summary>
    /// Code that adds keys directly must keep them in ascending time, since Evaluate does not sort.
    /// </summary>
    public readonly List<(float Time, Color Color)> Keys = new();

    public static Gradient White => new();

    public static Gradient Of(params (float Time, Color Color)[] keys)
    {
        var g = new Gradient();
        g.Keys.AddRange(keys);
        g.Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return g;
    }

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (var i = 1; i < Keys.Count; i++)
        {
            if (t > Keys[i].Time) continue;
            var (t0, c0) = Keys[i - 1];
            var (t1, c1) = Keys[i];
            // Keys at 0.2 and 0.6 with t = 0.3 give 0.1 / 0.4 = 0.25. A gap under Epsilon takes
            // the later colour instead of dividing by almost zero.
            return Color.Lerp(c0, c1, t1 - t0 < MathEx.Epsilon ? 1f : (t - t0) / (t1 - t0));
        }
        return Keys[^1].Color;
    }

#pragma warning disable CA2255 // converters must be registered before any content loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterConverter() => ContentBuilder.EngineConverters[typeof(Gradient)] = static (e, ctx) =>
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw ctx.Error("expected a gradient: [[time, \"#RRGGBB\"], ...]");
        var g = new Gradient();
        var i = 0;
        foreach (var key in e.EnumerateArray())
        {
            // The array test comes first because GetArrayLength throws on other kinds.
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || key[0].ValueKind != JsonValueKind.Number)
                throw new ContentError(ctx.Builder.FileName, $"{ctx.JsonPath}[{i}]", ctx.Field, "expected [time, colour]");
            var color = (Color)ctx.Convert(key[1], typeof(Color), $"{ctx.JsonPath}[{i}][1]")!;
            g.Keys.Add((ctx.Number(key[0], $"{ctx.JsonPath}[{i}][0]"), color));
            i++;
        }
        g.Keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return g;
    };
}
