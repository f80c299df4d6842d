/*
 * Checks how animation curves evaluate between and beyond their keys, and how curves and ranges
 * bind from JSON. The first tests build curves in code and compare them with hand-computed cubic
 * Hermite values. The content tests go through Bind, which fills a CurveHolder from a JSON
 * snippet, so a failure surfaces as a ContentError whose file, path and field can be compared. The
 * tests share no state, because each call to Bind makes and removes its own directory.
 */
using System.Text.Json;
using Engine.Animation;
using Engine.Content;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Fact]
    public void Hermite_segments_follow_values_and_tangents()
    {
        // At t = 0.25 the flat tangents give 3 · 0.0625 - 2 · 0.015625 = 0.15625, below the 0.25
        // of a straight line.
        var s = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 5); // 3t² - 2t³
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);

        // Duration is the span between the first and last key, 4 - 2 = 2, not the time of the last
        // key.
        var line = AnimationCurve.Linear(2, 10, 4, 20);
        Assert.Equal(15f, line.Evaluate(3f), 4);
        Assert.Equal(2f, line.Duration);

        // Out tangent 2 at the first key, flat arrival: h10·2 + h01 at s = 0.5.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1));
        // At s = 0.5, h10 is 0.125 and h01 is 0.5, so the sum is 0.125 · 2 + 0.5 = 0.75.
        Assert.Equal(0.75f, steep.Evaluate(0.5f), 5);

        // An infinite out tangent turns the segment into a step: it holds 3 until the next key's
        // time, and exactly at that time the value is already 7.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));

        // Keys passed in code may come in any order and are sorted by time, whereas a content file
        // with descending times is refused.
        var unsorted = new AnimationCurve(new Keyframe(1, 1, 1, 1), new Keyframe(0, 0, 1, 1));
        Assert.Equal(0f, unsorted.StartTime);
        Assert.Equal(0.5f, unsorted.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Empty_and_single_key_curves_never_throw()
    {
        var empty = new AnimationCurve();
        Assert.Equal(0f, empty.Evaluate(5f));
        Assert.Equal(0f, empty.EndTime);
        Assert.Equal(0f, empty.Duration);
        // With one key there is no segment to interpolate, so its value holds on both sides.
        var single = new AnimationCurve(new Keyframe(2, 4));
        Assert.Equal(4f, single.Evaluate(-10f));
        Assert.Equal(4f, single.Evaluate(10f));
    }

    /// <summary>
    /// The curve is value = time on 0 to 1, so the expected value is also the wrapped time.
    /// PingPong runs back after the end: 1.25 becomes 2 - 1.25 = 0.75, and 2.25 is 0.25 into the
    /// next forward pass.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Clamp, 1.25f, 1f)]
    [InlineData(CurveWrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.Clamp, -0.25f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void Wrap_modes_outside_the_key_range(CurveWrapMode mode, float time, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // Both modes are set because times before the first key use one and times after the last
        // key the other.
        c.PreWrapMode = mode;
        c.PostWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    /// <summary>
    /// Binding target whose field names are the JSON keys used in the snippets; renaming a field
    /// breaks the snippets and the expected error paths.
    /// </summary>
    sealed class CurveHolder
    {
        public AnimationCurve? curve = null;
        public FloatRange range = default;
    }

    /// <summary>
    /// Binds a JSON object onto a fresh holder and lets a ContentError pass through to the caller.
    /// </summary>
    static CurveHolder Bind(string json)
    {
        var dir = Directory.CreateTempSubdirectory("curves");
        try
        {
            // No such asset file is written; the path only labels errors, and the malformed-input
            // test expects it back in ContentError.File.
            var builder = new ContentBuilder(new ContentLibrary(dir.FullName), "assets/test.json", null);
            var holder = new CurveHolder();
            using var doc = JsonDocument.Parse(json);
            // "$" is the root that reported paths grow from, as in "$.curve[1]".
            builder.BindFields(holder, doc.RootElement, "$", skipType: false);
            return holder;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Content_writes_curves_as_pairs_full_keys_objects_or_presets()
    {
        var pairs = Bind("""{ "curve": [[0, 0], [1, 2], [2, 0]] }""").curve!;
        Assert.Equal(3, pairs.Length);
        Assert.Equal(1f, pairs.Evaluate(0.5f), 4);   // keys without tangents give straight segments
        Assert.Equal(1f, pairs.Evaluate(1.5f), 4);
        Assert.Equal(2f, pairs.EndTime);

        // Array keys and object keys may be mixed in one list. Four numbers are time, value, in
        // tangent and out tangent.
        var full = Bind("""{ "curve": [[0, 0, 0, 2], { "time": 1, "value": 1 }] }""").curve!;
        Assert.Equal(2f, full[0].OutTangent);
        Assert.Equal(1f, full[1].InTangent);          // omitted: the slope to its neighbour
        // With s = 0.5 this is 0.125 · 2 + 0.5 · 1 - 0.125 · 1 = 0.625; h11 is negative there.
        Assert.Equal(0.625f, full.Evaluate(0.5f), 4); // h10·2 + h01·1 + h11·1

        var wrapped = Bind("""{ "curve": { "keys": [[0, 0], [1, 1]], "postWrapMode": "Loop" } }""").curve!;
        Assert.Equal(0.25f, wrapped.Evaluate(1.25f), 4);

        Assert.Equal(0.5f, Bind("""{ "curve": "easeInOut" }""").curve!.Evaluate(0.5f), 4);
        // A JSON null leaves the field null, while an empty list gives a real curve without keys.
        Assert.Null(Bind("""{ "curve": null }""").curve);
        Assert.Equal(0f, Bind("""{ "curve": [] }""").curve!.Duration);
    }

    /// <summary>
    /// The path points at the innermost faulty element. A key lacking its value is named as a whole
    /// ("$.curve[1]"), a wrong number by its index within the key ("$.curve[0][1]"), and an unknown
    /// property by its own name.
    /// </summary>
    [Theory]
    [InlineData("""{ "curve": [[0, 0], [0.5]] }""", "$.curve[1]")]
    [InlineData("""{ "curve": [[1, 0], [0, 1]] }""", "$.curve[1]")]
    [InlineData("""{ "curve": [[0, "up"]] }""", "$.curve[0][1]")]
    [InlineData("""{ "curve": [{ "time": 0 }] }""", "$.curve[0]")]
    [InlineData("""{ "curve": [{ "time": 0, "value": 1, "speed": 2 }] }""", "$.curve[0].speed")]
    [InlineData("""{ "curve": { "keys": 3 } }""", "$.curve.keys")]
    [InlineData("""{ "curve": { "points": [] } }""", "$.curve.points")]
    [InlineData("""{ "curve": { "keys": [], "postWrapMode": "Bounce" } }""", "$.curve.postWrapMode")]
    [InlineData("""{ "curve": "wobbly" }""", "$.curve")]
    [InlineData("""{ "curve": 4 }""", "$.curve")]
    [InlineData("""{ "range": [1, "x"] }""", "$.range[1]")]
    [InlineData("""{ "range": { "min": 1 } }""", "$.range")]
    [InlineData("""{ "range": true }""", "$.range")]
    public void A_malformed_curve_or_range_is_a_content_error_naming_file_path_and_field(string json, string path)
    {
        var e = Assert.Throws<ContentError>(() => Bind(json));
        Assert.Equal("assets/test.json", e.File);
        Assert.Equal(path, e.JsonPath);
        // Field stays the name of the top-level field even when the path leads deeper, so the
        // snippet's text is enough to tell which one to expect.
        Assert.Equal(json.Contains("range") ? "range" : "curve", e.Field);
    }

    [Fact]
    public void Ranges_are_a_number_a_pair_or_min_and_max()
    {
        // A lone number fills both ends, which makes the range a constant.
        Assert.Equal((2f, 2f), (Bind("""{ "range": 2 }""").range.min, Bind("""{ "range": 2 }""").range.max));
        var pair = Bind("""{ "range": [1, 3] }""").range;
        Assert.Equal((1f, 3f), (pair.min, pair.max));
        var obj = Bind("""{ "range": { "min": 0.5, "max": 4 } }""").range;
        Assert.Equal(4f, obj.Max);
        var rng = new Rng(1);
        // InRange includes both bounds, so a sample equal to 1 or 3 passes.
        for (var i = 0; i < 20; i++) Assert.InRange(pair.Sample(rng), 1f, 3f);
    }
}
