/*
 * Turns JSON into AnimationCurve and FloatRange values through two converters registered in
 * ContentBuilder's table under their target types. ConvertCurve chooses by the kind of JSON value
 * and leaves key arrays to Keys, which first reads and checks them and then fills missing tangents
 * with slopes from AnimationCurve.Piecewise. ConvertRange reads its numbers directly. Nothing is
 * kept between calls. Bad input throws a ContentError, built through Fail where the problem lies
 * deeper than the value being converted, so that the message carries the exact path.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// Content converters for the animation types. Registered by a module initializer, which the runtime
/// runs before any type of the engine assembly is touched, so no loader can miss them.
/// </summary>
internal static class AnimationContent
{
#pragma warning disable CA2255 // registering engine converters at assembly load is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Assigning by key means that a second registration replaces the first and does not throw.
        ContentBuilder.EngineConverters[typeof(AnimationCurve)] = ConvertCurve;
        ContentBuilder.EngineConverters[typeof(FloatRange)] = ConvertRange;
    }

    /// <summary>
    /// A curve is an array of keys, or an object { "keys": [...], "preWrapMode", "postWrapMode" }, or the
    /// name of a preset ("linear", "easeInOut": 0 → 1 over one second). A key is [time, value],
    /// [time, value, inTangent, outTangent] or { "time", "value", "inTangent", "outTangent" }; keys
    /// without tangents get the slopes to their neighbours (straight segments).
    /// </summary>
    internal static object? ConvertCurve(JsonElement e, ContentBuilder.ConvertContext ctx)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                // Presets match by exact case. Each use builds its own curve, which matters
                // because a curve's keys and wrap modes can be changed later.
                return e.GetString() switch
                {
                    "linear" => AnimationCurve.Linear(0, 0, 1, 1),
                    "easeInOut" => AnimationCurve.EaseInOut(0, 0, 1, 1),
                    var other => throw ctx.Error($"unknown curve preset '{other}' (known: linear, easeInOut)"),
                };
            case JsonValueKind.Array:
                // A bare array has no place for wrap modes, so the curve keeps its default of
                // Clamp on both sides.
                return Keys(e, ctx, ctx.JsonPath);
            case JsonValueKind.Object:
                AnimationCurve? curve = null;
                // Properties may come in any order, so the modes wait here until the object is
                // read and the curve exists. A repeated property takes its last value.
                CurveWrapMode pre = CurveWrapMode.Clamp, post = CurveWrapMode.Clamp;
                foreach (var p in e.EnumerateObject())
                {
                    var path = $"{ctx.JsonPath}.{p.Name}";
                    switch (p.Name)
                    {
                        case "keys": curve = Keys(p.Value, ctx, path); break;
                        case "preWrapMode": pre = (CurveWrapMode)ctx.Convert(p.Value, typeof(CurveWrapMode), path)!; break;
                        case "postWrapMode": post = (CurveWrapMode)ctx.Convert(p.Value, typeof(CurveWrapMode), path)!; break;
                        default: throw Fail(ctx, path, $"unknown curve key '{p.Name}' (known: keys, preWrapMode, postWrapMode)");
                    }
                }
                // An empty 'keys' array passes this test: it gives a curve without keys, which
                // evaluates to 0.
                if (curve == null) throw ctx.Error("a curve object needs a 'keys' array");
                curve.PreWrapMode = pre;
                curve.PostWrapMode = post;
                return curve;
            default:
                throw ctx.Error("expected a curve: an array of [time, value] keys");
        }
    }

    /// <summary>
    /// Works in two passes, because a missing tangent depends on the neighbouring keys and these
    /// must be read first. The path is a parameter since the array may be the value itself or sit
    /// under 'keys'.
    /// </summary>
    static AnimationCurve Keys(JsonElement array, ContentBuilder.ConvertContext ctx, string path)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fail(ctx, path, "expected an array of keys");
        var count = array.GetArrayLength();
        var times = new float[count];
        var values = new float[count];
        // Null marks a tangent that was not written; 0 could not, as it is a valid flat slope.
        var ins = new float?[count];
        var outs = new float?[count];
        var i = 0;
        foreach (var key in array.EnumerateArray())
        {
            var keyPath = $"{path}[{i}]";
            if (key.ValueKind == JsonValueKind.Array)
            {
                var n = key.GetArrayLength();
                // Ensures that an array key sets both time and value and gives its tangents as a
                // pair. An object key may give just one of them.
                if (n is not (2 or 4)) throw Fail(ctx, keyPath, "expected [time, value] or [time, value, inTangent, outTangent]");
                var j = 0;
                foreach (var item in key.EnumerateArray())
                {
                    var v = ctx.Number(item, $"{keyPath}[{j}]");
                    switch (j) { case 0: times[i] = v; break; case 1: values[i] = v; break; case 2: ins[i] = v; break; default: outs[i] = v; break; }
                    j++;
                }
            }
            else if (key.ValueKind == JsonValueKind.Object)
            {
                bool hasTime = false, hasValue = false;
                foreach (var p in key.EnumerateObject())
                {
                    var fieldPath = $"{keyPath}.{p.Name}";
                    // An unknown field whose value is not a number is reported for its name here,
                    // before its type can mislead. One that holds a number gets the same message
                    // from the switch below.
                    if (p.Value.ValueKind != JsonValueKind.Number)
                        throw Fail(ctx, fieldPath, p.Name is "time" or "value" or "inTangent" or "outTangent" ? "expected a number" : $"unknown key field '{p.Name}' (known: time, value, inTangent, outTangent)");
                    var v = ctx.Number(p.Value, fieldPath);
                    switch (p.Name)
                    {
                        case "time": times[i] = v; hasTime = true; break;
                        case "value": values[i] = v; hasValue = true; break;
                        case "inTangent": ins[i] = v; break;
                        case "outTangent": outs[i] = v; break;
                        default: throw Fail(ctx, fieldPath, $"unknown key field '{p.Name}' (known: time, value, inTangent, outTangent)");
                    }
                }
                // Without this check a missing time or value would pass as 0, the initial content
                // of the arrays.
                if (!hasTime || !hasValue) throw Fail(ctx, keyPath, "a key needs 'time' and 'value'");
            }
            else throw Fail(ctx, keyPath, "expected a key: [time, value] or { \"time\", \"value\" }");
            // Equal times are allowed and make a jump. Falling times must be refused because the
            // slopes below are matched to keys by index, while AnimationCurve sorts its keys by
            // time.
            if (i > 0 && times[i] < times[i - 1]) throw Fail(ctx, keyPath, $"key times must not decrease ({times[i]} after {times[i - 1]})");
            i++;
        }

        var points = new (float, float)[count];
        for (var k = 0; k < count; k++) points[k] = (times[k], values[k]);
        // The times are in order, so auto[k] belongs to key k. For (0, 0), (2, 4), (3, 4) the
        // middle key gets 2 coming in and 0 going out. An end key uses its only segment's slope on
        // both sides, and a single key gets 0.
        var auto = AnimationCurve.Piecewise(points);
        var keys = new Keyframe[count];
        for (var k = 0; k < count; k++)
        {
            // Each side is filled separately, so a written inTangent can stand beside a computed
            // outTangent.
            keys[k] = new Keyframe(times[k], values[k], ins[k] ?? auto[k].InTangent, outs[k] ?? auto[k].OutTangent);
            // Finite values can still give an infinite slope: a rise of 1e38 within 0.001 seconds
            // is 1e41, above the float limit of about 3.4e38. AnimationCurve would treat that
            // tangent as a step and hold the left value.
            if (!float.IsFinite(keys[k].InTangent) || !float.IsFinite(keys[k].OutTangent))
                throw Fail(ctx, $"{path}[{k}]", "the slope to the neighbouring key is out of range for a float; give tangents or smaller values");
        }
        return new AnimationCurve(keys);
    }

    /// <summary>A number for a constant, [min, max] or { "min", "max" } for a random range.</summary>
    internal static object ConvertRange(JsonElement e, ContentBuilder.ConvertContext ctx)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return new FloatRange(ctx.Number(e, ctx.JsonPath));
            // An array of another length fails this guard and ends in the default error.
            case JsonValueKind.Array when e.GetArrayLength() == 2:
                var v = new float[2];
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    v[i] = ctx.Number(item, $"{ctx.JsonPath}[{i}]");
                    i++;
                }
                return new FloatRange(v[0], v[1]);
            case JsonValueKind.Object:
                var r = new FloatRange();
                // Flags record which bounds were written, since 0 is a valid bound and cannot
                // stand for a missing one.
                bool hasMin = false, hasMax = false;
                foreach (var p in e.EnumerateObject())
                {
                    // The name is checked before the value is read, so an unknown key is reported
                    // as such whatever it holds.
                    if (p.Name is not ("min" or "max")) throw Fail(ctx, $"{ctx.JsonPath}.{p.Name}", "unknown range key (known: min, max)");
                    var bound = ctx.Number(p.Value, $"{ctx.JsonPath}.{p.Name}");
                    if (p.Name == "min") { r.min = bound; hasMin = true; }
                    else { r.max = bound; hasMax = true; }
                }
                if (!hasMin || !hasMax) throw ctx.Error("a range object needs 'min' and 'max'");
                return r;
            default:
                throw ctx.Error("expected a number or [min, max]");
        }
    }

    // The context knows the file but only exposes it through an error; reuse that to point deeper.
    static ContentError Fail(ContentBuilder.ConvertContext ctx, string path, string problem) =>
        new(ctx.Error(problem).File, path, ctx.Field, problem);
}
