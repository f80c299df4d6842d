/*
 * Feeds broken and unusual JSON to the content loader and checks that each failure names the file,
 * the JSON path and the problem. A temporary folder supplies a small valid project, and each test
 * adds or replaces files before loading. Scene tests go through the world's scene loader, whose
 * failure text is rethrown as InvalidDataException, while tests that build a prefab, load an asset
 * or read the build list directly catch ContentError and can read its separate fields. The
 * component and asset types declared first exist to be named in that JSON, some of them failing on
 * purpose. The remaining tests load valid content and check the values that were bound.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// Carries one field for each kind of value the JSON cases try to bind. The field names double as
/// JSON keys, so renaming one breaks the cases that use it and changes the paths they expect.
/// </summary>
public sealed class Tunable : Component
{
    public float speed = 1f;
    public int count;
    public Color tint = Color.White;
    public GameObject? partner;
    /// <summary>
    /// Written in JSON as "#id" of an object, like partner, but bound to the Tunable on that
    /// object. An object without one is an error, as the "reference without the component" case
    /// shows.
    /// </summary>
    public Tunable? peer;
    public Material? material;
    /// <summary>
    /// Holds the prefab itself rather than an instance, so a test can call Instantiate on it after
    /// the scene has loaded.
    /// </summary>
    public Prefab? template;
    public List<float> steps = new();
    /// <summary>
    /// Needs its own overflow case, because 1e39 is too large for a float but fits easily in a
    /// double; 1e400 does not.
    /// </summary>
    public double precise;
    /// <summary>
    /// Tops out at 32767, so 40000 is a valid whole number that still has to be refused for this
    /// field.
    /// </summary>
    public short small;
    public Dictionary<string, float> weights = new();
    public AnimationCurve? curve;
    public FloatRange spread;
    public Gradient? fade;
    /// <summary>
    /// Accepts either the path of an asset file or an inline object. An inline object may name a
    /// derived class in "type"; without a "type" its keys, such as "rate", are still bound and
    /// checked.
    /// </summary>
    public TunableAsset? settings;
    public KitAsset? kit;
    public LayerMask mask;
    /// <summary>
    /// A rectangular array is a field type that content cannot fill, so even well-formed nested
    /// lists are answered with "cannot be authored".
    /// </summary>
    public float[,]? grid;
}

/// <summary>A component whose own check trips over a value it did not expect.</summary>
public sealed class Picky : Component, IContentChecked
{
    public string? mode;

    public void CheckContent(ContentCheck check)
    {
        // With no "mode" in the JSON the field stays null and this line throws
        // NullReferenceException. The "check that throws" case depends on that to see an exception
        // inside a check reported as "Picky rejected its values", so a null guard here would
        // defeat it.
        if (mode!.Length == 0) check.Fail(nameof(mode), "expected a mode");
    }
}

/// <summary>An asset that refuses its values once loaded.</summary>
public sealed class FussyAsset : TunableAsset
{
    public override void OnLoaded()
    {
        // Runs after the fields are bound, so a rate of -1 from JSON is visible here. The
        // exception text has to come through in the reported problem, for an inline asset and for
        // an asset file alike.
        if (rate < 0) throw new ArgumentOutOfRangeException(nameof(rate), "a rate cannot run backwards");
    }
}

/// <summary>
/// Left unsealed because the refusing and the unconstructible assets derive from it, which lets
/// them be assigned to a Tunable's settings field.
/// </summary>
public class TunableAsset : DataAsset
{
    public float rate;
}

/// <summary>An asset that names the next one, as a chain of stages would.</summary>
public sealed class LinkAsset : DataAsset
{
    /// <summary>
    /// Null marks the end of the chain. Loading one link pulls in the next, so the length of the
    /// chain decides how deep the loading goes.
    /// </summary>
    public LinkAsset? next;
}

public sealed class FragileAsset : TunableAsset
{
    /// <summary>
    /// Fails before any field can be bound, so the error is placed at the asset itself: "$" in its
    /// own file, or the path of the field that holds it inline.
    /// </summary>
    public FragileAsset() => throw new InvalidOperationException("needs a calibration table");
}

/// <summary>A component that cannot be made, as one with a broken constructor.</summary>
public sealed class Fragile : Component
{
    public Fragile() => throw new InvalidOperationException("needs a power source");
}

/// <summary>A throwaway content folder per test.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // A fresh GUID in the name keeps folders apart when test classes run in parallel.
        Root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The order of the layers matters: "Ground" is second and therefore gets index 1, which
        // the binding test asserts. A test that needs another project writes "project" again and
        // replaces this file.
        Write("project", """{ "layers": ["Default", "Ground"], "tags": ["Untagged", "Player"] }""");
        Write("assets/red", """{ "type": "Material", "color": "#FF0000" }""");
        // The root's speed of 2 differs from the field's default of 1, so a test can tell a value
        // taken from the prefab from one that was never bound.
        Write("prefabs/box", """{ "name": "Box", "components": [ { "type": "Tunable", "speed": 2 } ], "children": [ { "name": "Lid", "components": [ { "type": "Tunable" } ] } ] }""");
        // Makes the component and asset classes of this assembly known by the short names used in
        // "type". It runs for every folder, so the same assembly is registered repeatedly within
        // one test process.
        ContentTypes.Register(typeof(Tunable).Assembly);
    }

    public string Root { get; }

    /// <summary>
    /// Takes a path relative to the root without the extension, in the same form that content uses
    /// for references. Missing directories are created and an existing file is overwritten.
    /// </summary>
    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Loads a scene body into a fresh world; returns the world or throws what the loader reported.</summary>
    public World Load(string sceneJson)
    {
        // The scene has to be on disk before LoadNow reads it, and always goes to the same path,
        // which is why the scene tests look for "scenes/test.json" in the message.
        Write("scenes/test", sceneJson);
        var library = new ContentLibrary(Root);
        var world = new World { Content = library, ThrowOnCallbackException = true };
        world.Scenes.Loader = new ContentSceneLoader(library);
        world.Scenes.SetBuildList(new[] { new SceneEntry(0, "test", "Game", "scenes/test") });
        // LoadNow signals bad content by returning false and leaves the text in LastError.
        // Throwing it here lets tests assert on the message, and means a returned world has a
        // loaded scene.
        if (!world.Scenes.LoadNow(0)) throw new InvalidDataException(world.Scenes.LastError);
        return world;
    }

    /// <summary>A world with the folder's library for building templates at run time.</summary>
    public World EmptyWorld()
    {
        // No scene loader or build list is set, so tests build through GetPrefab and Instantiate,
        // and errors arrive as ContentError instead of a scene's LastError text.
        var library = new ContentLibrary(Root);
        return new World { Content = library, ThrowOnCallbackException = true };
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing the test. Other exception types still come through.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class ContentErrorTests
{
    /// <summary>
    /// Each case gives a label for the test runner, a scene, the expected path and part of the
    /// problem text. Syntax errors expect "line" instead of a path, since text that does not parse
    /// has no JSON path to report. Numbers are chosen just past a type's range: a float ends near
    /// 3.4e38, so 1e39 fails. The curve case uses two values that are each valid, but the slope
    /// from -3e38 to 3e38 over one unit of time is 6e38, which no float can hold.
    /// </summary>
    [Theory]
    [InlineData("unknown component", """{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""", "$.objects[0].components[0].type", "unknown component type 'Nope'")]
    [InlineData("unknown field", """{ "objects": [ { "components": [ { "type": "Tunable", "sped": 3 } ] } ] }""", "$.objects[0].components[0].sped", "unknown field of Tunable")]
    [InlineData("wrong type", """{ "objects": [ { "components": [ { "type": "Tunable", "speed": "fast" } ] } ] }""", "$.objects[0].components[0].speed", "expected a number")]
    [InlineData("fraction for a count", """{ "objects": [ { "components": [ { "type": "Tunable", "count": 1.5 } ] } ] }""", "$.objects[0].components[0].count", "expected a whole number")]
    [InlineData("bad colour", """{ "objects": [ { "components": [ { "type": "Tunable", "tint": "red" } ] } ] }""", "$.objects[0].components[0].tint", "expected a colour")]
    [InlineData("missing reference", """{ "objects": [ { "components": [ { "type": "Tunable", "partner": "#ghost" } ] } ] }""", "$.objects[0].components[0].partner", "no object with id 'ghost'")]
    [InlineData("reference without the component", """{ "objects": [ { "id": "a" }, { "components": [ { "type": "Tunable", "peer": "#a" } ] } ] }""", "$.objects[1].components[0].peer", "has no Tunable component")]
    [InlineData("duplicate id", """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", "$.objects[1].id", "duplicate id 'a' (first used at $.objects[0])")]
    [InlineData("missing asset", """{ "objects": [ { "components": [ { "type": "Tunable", "material": "assets/blue" } ] } ] }""", "$.objects[0].components[0].material", "content/assets/blue.json does not exist")]
    [InlineData("unknown enum value", """{ "objects": [ { "components": [ { "type": "MeshRenderer", "primitive": "Cubee" } ] } ] }""", "$.objects[0].components[0].primitive", "expected one of Cube, Sphere")]
    [InlineData("prefab outside content", """{ "objects": [ { "prefab": "../secrets/box" } ] }""", "$.objects[0].prefab", "'../secrets/box' is not a path inside content/")]
    [InlineData("asset through a parent step", """{ "objects": [ { "components": [ { "type": "Tunable", "material": "assets/../../red" } ] } ] }""", "$.objects[0].components[0].material", "is not a path inside content/")]
    [InlineData("rooted prefab path", """{ "objects": [ { "prefab": "C:/box" } ] }""", "$.objects[0].prefab", "is not a path inside content/")]
    [InlineData("missing prefab", """{ "objects": [ { "prefab": "prefabs/none" } ] }""", "$.objects[0].prefab", "content/prefabs/none.json does not exist")]
    [InlineData("override of a missing component", """{ "objects": [ { "prefab": "prefabs/box", "override": { "Camera": { "fieldOfView": 3 } } } ] }""", "$.objects[0].override.Camera", "no Camera component")]
    [InlineData("override of a missing child", """{ "objects": [ { "prefab": "prefabs/box", "override": { "Hinge:Tunable": { "speed": 3 } } } ] }""", "$.objects[0].override.Hinge:Tunable", "no child 'Hinge'")]
    [InlineData("unknown tag", """{ "objects": [ { "tag": "Enemy" } ] }""", "$.objects[0].tag", "unknown tag 'Enemy'")]
    [InlineData("unknown layer", """{ "objects": [ { "layer": "Water" } ] }""", "$.objects[0].layer", "unknown layer 'Water'")]
    [InlineData("unknown object key", """{ "objects": [ { "postion": [0, 0, 0] } ] }""", "$.objects[0].postion", "unknown object key")]
    [InlineData("short vector", """{ "objects": [ { "position": [0, 0] } ] }""", "$.objects[0].position", "expected an array of 3 numbers")]
    [InlineData("list item of the wrong type", """{ "objects": [ { "components": [ { "type": "Tunable", "steps": [1, "x"] } ] } ] }""", "$.objects[0].components[0].steps[1]", "expected a number")]
    [InlineData("invalid JSON", """{ "objects": [ { "name": "a", } """, "line", "invalid JSON")]
    [InlineData("NaN literal", """{ "objects": [ { "components": [ { "type": "Tunable", "speed": NaN } ] } ] }""", "line", "invalid JSON")]
    [InlineData("float too large", """{ "objects": [ { "components": [ { "type": "Tunable", "speed": 1e39 } ] } ] }""", "$.objects[0].components[0].speed, field 'speed'", "1e39 is out of range")]
    [InlineData("float too small", """{ "objects": [ { "components": [ { "type": "Tunable", "speed": -1e39 } ] } ] }""", "$.objects[0].components[0].speed", "-1e39 is out of range")]
    [InlineData("double too large", """{ "objects": [ { "components": [ { "type": "Tunable", "precise": 1e400 } ] } ] }""", "$.objects[0].components[0].precise", "1e400 is out of range")]
    [InlineData("whole number too large", """{ "objects": [ { "components": [ { "type": "Tunable", "count": 99999999999999999999 } ] } ] }""", "$.objects[0].components[0].count", "out of range for Int32")]
    [InlineData("whole number out of a short", """{ "objects": [ { "components": [ { "type": "Tunable", "small": 40000 } ] } ] }""", "$.objects[0].components[0].small", "out of range for Int16")]
    [InlineData("vector item too large", """{ "objects": [ { "position": [0, 1e39, 0] } ] }""", "$.objects[0].position[1]", "out of range")]
    [InlineData("uniform scale too large", """{ "objects": [ { "scale": 1e39 } ] }""", "$.objects[0].scale", "out of range")]
    [InlineData("Euler angle too large", """{ "objects": [ { "rotation": [1e39, 0, 0] } ] }""", "$.objects[0].rotation[0]", "out of range")]
    [InlineData("zero quaternion", """{ "objects": [ { "rotation": [0, 0, 0, 0] } ] }""", "$.objects[0].rotation", "must not be zero")]
    [InlineData("colour channel too large", """{ "objects": [ { "components": [ { "type": "Tunable", "tint": [1, 1e39, 0] } ] } ] }""", "$.objects[0].components[0].tint[1]", "out of range")]
    [InlineData("list item too large", """{ "objects": [ { "components": [ { "type": "Tunable", "steps": [1, -1e39] } ] } ] }""", "$.objects[0].components[0].steps[1]", "out of range")]
    [InlineData("dictionary value too large", """{ "objects": [ { "components": [ { "type": "Tunable", "weights": { "gun": 1e39 } } ] } ] }""", "$.objects[0].components[0].weights.gun", "out of range")]
    [InlineData("curve key too large", """{ "objects": [ { "components": [ { "type": "Tunable", "curve": [[0, 0], [1, 1e39]] } ] } ] }""", "$.objects[0].components[0].curve[1][1]", "out of range")]
    [InlineData("curve key field too large", """{ "objects": [ { "components": [ { "type": "Tunable", "curve": { "keys": [ { "time": 1e39, "value": 0 } ] } } ] } ] }""", "$.objects[0].components[0].curve.keys[0].time", "out of range")]
    [InlineData("curve slope too steep", """{ "objects": [ { "components": [ { "type": "Tunable", "curve": [[0, -3e38], [1, 3e38]] } ] } ] }""", "$.objects[0].components[0].curve[0]", "slope")]
    [InlineData("range end too large", """{ "objects": [ { "components": [ { "type": "Tunable", "spread": [0, 1e39] } ] } ] }""", "$.objects[0].components[0].spread[1]", "out of range")]
    [InlineData("range field too large", """{ "objects": [ { "components": [ { "type": "Tunable", "spread": { "min": 0, "max": 1e39 } } ] } ] }""", "$.objects[0].components[0].spread.max", "out of range")]
    [InlineData("gradient time too large", """{ "objects": [ { "components": [ { "type": "Tunable", "fade": [[1e39, "#FFFFFF"]] } ] } ] }""", "$.objects[0].components[0].fade[0][0]", "out of range")]
    [InlineData("inline asset value too large", """{ "objects": [ { "components": [ { "type": "Tunable", "settings": { "rate": 1e39 } } ] } ] }""", "$.objects[0].components[0].settings.rate", "out of range")]
    [InlineData("scene root is an array", """[ { "name": "a" } ]""", "$", "expected an object with an 'objects' array")]
    [InlineData("objects is not an array", """{ "objects": { "name": "a" } }""", "$, field 'objects'", "expected an array of objects")]
    [InlineData("object is a number", """{ "objects": [ 5 ] }""", "$.objects[0]", "expected an object")]
    [InlineData("components is an object", """{ "objects": [ { "components": { "type": "Tunable" } } ] }""", "$.objects[0].components", "expected an array")]
    [InlineData("component is a name", """{ "objects": [ { "components": [ "Tunable" ] } ] }""", "$.objects[0].components[0]", "expected an object with a component 'type'")]
    [InlineData("children is an object", """{ "objects": [ { "children": { "name": "a" } } ] }""", "$.objects[0].children", "expected an array")]
    [InlineData("id is a number", """{ "objects": [ { "id": 5 } ] }""", "$.objects[0].id", "expected a non-empty string")]
    [InlineData("override of a plain object", """{ "objects": [ { "override": { "Tunable": { "speed": 3 } } } ] }""", "$.objects[0].override", "only a prefab instance can override")]
    [InlineData("override is a number", """{ "objects": [ { "prefab": "prefabs/box", "override": { "Tunable": 5 } } ] }""", "$.objects[0].override.Tunable", "expected an object of fields")]
    [InlineData("transform override of an object key", """{ "objects": [ { "prefab": "prefabs/box", "override": { "Lid:Transform": { "active": false } } } ] }""", "$.objects[0].override.Lid:Transform.active", "unknown transform key (known: position, rotation, scale)")]
    [InlineData("transform override with a short position", """{ "objects": [ { "prefab": "prefabs/box", "override": { "Lid:Transform": { "position": [1, 2] } } } ] }""", "$.objects[0].override.Lid:Transform.position", "expected an array of 3 numbers")]
    [InlineData("transform override of a missing child", """{ "objects": [ { "prefab": "prefabs/box", "override": { "Hinge:Transform": { "scale": 2 } } } ] }""", "$.objects[0].override.Hinge:Transform", "no child 'Hinge'")]
    [InlineData("reference into another file", """{ "objects": [ { "components": [ { "type": "Tunable", "partner": "scenes/other#a" } ] } ] }""", "$.objects[0].components[0].partner", "expected a reference \"#id\" to an object of this file")]
    [InlineData("reference to a child an instance lacks", """{ "objects": [ { "id": "b", "prefab": "prefabs/box" }, { "components": [ { "type": "Tunable", "partner": "#b/Hinge" } ] } ] }""", "$.objects[1].components[0].partner", "'b' has no child 'Hinge'")]
    [InlineData("dictionary is an array", """{ "objects": [ { "components": [ { "type": "Tunable", "weights": [1, 2] } ] } ] }""", "$.objects[0].components[0].weights", "expected an object")]
    [InlineData("layer mask is a name", """{ "objects": [ { "components": [ { "type": "Tunable", "mask": "Ground" } ] } ] }""", "$.objects[0].components[0].mask", "expected a list of layer names")]
    [InlineData("grid field", """{ "objects": [ { "components": [ { "type": "Tunable", "grid": [[1, 2], [3, 4]] } ] } ] }""", "$.objects[0].components[0].grid", "cannot be authored")]
    [InlineData("check that throws", """{ "objects": [ { "components": [ { "type": "Picky" } ] } ] }""", "$.objects[0].components[0]", "Picky rejected its values")]
    [InlineData("inline asset that refuses its values", """{ "objects": [ { "components": [ { "type": "Tunable", "settings": { "type": "FussyAsset", "rate": -1 } } ] } ] }""", "$.objects[0].components[0].settings", "a rate cannot run backwards")]
    [InlineData("component constructor throws", """{ "objects": [ { "components": [ { "type": "Fragile" } ] } ] }""", "$.objects[0].components[0]", "Fragile could not be created: needs a power source")]
    [InlineData("inline asset constructor throws", """{ "objects": [ { "components": [ { "type": "Tunable", "settings": { "type": "FragileAsset" } } ] } ] }""", "$.objects[0].components[0].settings", "FragileAsset could not be created: needs a calibration table")]
    public void Bad_content_names_file_path_and_problem_and_the_scene_does_not_start(string _, string scene, string path, string problem)
    {
        using var folder = new ContentFolder();
        var error = Assert.Throws<InvalidDataException>(() => folder.Load(scene));
        // The fault is always reported in the scene, even for a missing asset or prefab: the file
        // that does not exist cannot be blamed, so the error points at the reference to it.
        Assert.Contains("scenes/test.json", error.Message);
        // Only a substring is checked, so an expected "$" or "$.objects[0]" would also match a
        // longer path below it.
        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
    }

    // Cases that need more files than the scene: extra files come in pairs of path and text.
    const string InstanceA = """{ "objects": [ { "prefab": "prefabs/a" } ] }""";
    /// <summary>
    /// A layer name can only be checked against the project's list, so loading this valid scene
    /// forces project.json to be read.
    /// </summary>
    const string LayerUser = """{ "objects": [ { "layer": "Ground" } ] }""";
    /// <summary>
    /// The scene itself is valid and only names assets/tuning, which each case supplies in its own
    /// broken form.
    /// </summary>
    const string AssetUser = """{ "objects": [ { "components": [ { "type": "Tunable", "settings": "assets/tuning" } ] } ] }""";

    /// <summary>
    /// The scenes here are valid and the fault sits in a file they lead to, so the path counts from
    /// the root of that file: "$.prefab", not "$.objects[0].prefab". A cycle is blamed on the file
    /// that closes it. When a holds b and b instances a, the error names prefabs/b.json and the
    /// chain reads a, b, a.
    /// </summary>
    [Theory]
    [InlineData("prefab instancing itself", InstanceA, "prefabs/a.json", "$.prefab", "prefabs/a -> prefabs/a",
        "prefabs/a", """{ "prefab": "prefabs/a" }""")]
    [InlineData("prefab cycle through a child", InstanceA, "prefabs/b.json", "$.prefab", "prefabs/a -> prefabs/b -> prefabs/a",
        "prefabs/a", """{ "children": [ { "name": "Inner", "prefab": "prefabs/b" } ] }""",
        "prefabs/b", """{ "prefab": "prefabs/a" }""")]
    [InlineData("asset value too large", AssetUser, "assets/tuning.json", "$.rate", "1e39 is out of range",
        "assets/tuning", """{ "type": "TunableAsset", "rate": 1e39 }""")]
    [InlineData("asset constructor throws", AssetUser, "assets/tuning.json", "$", "FragileAsset could not be created: needs a calibration table",
        "assets/tuning", """{ "type": "FragileAsset" }""")]
    [InlineData("reference to an object of the instancing file", """{ "objects": [ { "id": "keep" }, { "prefab": "prefabs/a" } ] }""", "prefabs/a.json", "$.components[0].partner", "no object with id 'keep' in this file",
        "prefabs/a", """{ "components": [ { "type": "Tunable", "partner": "#keep" } ] }""")]
    [InlineData("prefab root is an array", InstanceA, "prefabs/a.json", "$", "expected an object",
        "prefabs/a", """[ { "name": "a" } ]""")]
    [InlineData("prefab root entry is a number", InstanceA, "prefabs/a.json", "$.root", "expected an object",
        "prefabs/a", """{ "root": 5 }""")]
    [InlineData("asset root is an array", AssetUser, "assets/tuning.json", "$", "expected an object",
        "assets/tuning", """[ 1 ]""")]
    [InlineData("asset type is a number", AssetUser, "assets/tuning.json", "$.type", "unknown asset type '5'",
        "assets/tuning", """{ "type": 5 }""")]
    [InlineData("asset that refuses its values", AssetUser, "assets/tuning.json", "$", "a rate cannot run backwards",
        "assets/tuning", """{ "type": "FussyAsset", "rate": -1 }""")]
    [InlineData("project layer pairs are not a list", LayerUser, "project.json", "$.ignoredLayerPairs", "expected a list of layer pairs",
        "project", """{ "layers": ["Default", "Ground"], "ignoredLayerPairs": { "Default": "Ground" } }""")]
    [InlineData("project layers are not a list", LayerUser, "project.json", "$.layers", "expected an array of strings",
        "project", """{ "layers": "Default" }""")]
    [InlineData("project root is an array", LayerUser, "project.json", "$", "expected an object",
        "project", """[ "Default" ]""")]
    [InlineData("prefab value too large", InstanceA, "prefabs/a.json", "$.components[0].speed", "out of range",
        "prefabs/a", """{ "components": [ { "type": "Tunable", "speed": 1e39 } ] }""")]
    public void Bad_content_in_a_referenced_file_names_that_file(string _, string scene, string file, string path, string problem, params string[] files)
    {
        using var folder = new ContentFolder();
        // Files are written before the load, so a case that supplies "project" replaces the
        // default one in time. The array must have an even length, or the read of files[i + 1]
        // runs past its end.
        for (var i = 0; i < files.Length; i += 2) folder.Write(files[i], files[i + 1]);
        var error = Assert.Throws<InvalidDataException>(() => folder.Load(scene));
        Assert.Contains(file, error.Message);
        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void A_template_that_instances_itself_fails_at_run_time_with_the_cycle()
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/a", """{ "children": [ { "prefab": "prefabs/b" } ] }""");
        // The reference back to a sits two children deep, so the cycle has to be tracked through
        // plain nested objects and not just from prefab root to prefab root.
        folder.Write("prefabs/b", """{ "children": [ { "children": [ { "prefab": "prefabs/a" } ] } ] }""");
        var world = folder.EmptyWorld();
        var error = Assert.Throws<ContentError>(() => world.Content!.GetPrefab("prefabs/b").Instantiate(world));
        // Building starts at b, which leads to a, and a asks for b again. That second request is
        // the fault, so the error names a's file and the path of its prefab key.
        Assert.Equal("prefabs/a.json", error.File);
        Assert.Equal("$.children[0].prefab", error.JsonPath);
        Assert.Contains("prefabs/b -> prefabs/a -> prefabs/b", error.Problem);
    }

    [Fact]
    public void Prefab_instances_nested_past_the_limit_are_refused_with_the_chain()
    {
        using var folder = new ContentFolder();
        // One file more than the limit. With a limit of N the files run from n0 to nN; each
        // instances the next, and the last is an empty object that ends the chain.
        const int files = ContentBuilder.MaxPrefabNesting + 1;
        for (var i = 0; i < files; i++)
            folder.Write($"prefabs/n{i}", i + 1 < files ? $$"""{ "children": [ { "prefab": "prefabs/n{{i + 1}}" } ] }""" : "{}");
        var world = folder.EmptyWorld();
        var error = Assert.Throws<ContentError>(() => world.Content!.GetPrefab("prefabs/n0").Instantiate(world));
        // The file at fault is the one that asks for the level too many: the last file is n{files
        // - 1}, and the reference to it stands in n{files - 2}.
        Assert.Equal($"prefabs/n{files - 2}.json", error.File);
        Assert.Contains("nest more than", error.Problem);
        Assert.Contains($"prefabs/n0 -> prefabs/n1", error.Problem);

        // One level less is fine.
        Assert.NotNull(world.Content!.GetPrefab("prefabs/n1").Instantiate(world));
    }

    /// <summary>Writes prefabs/d0 as a straight line of <paramref name="objects"/> objects, 25 to a file.</summary>
    static void WriteDeepChain(ContentFolder folder, int objects)
    {
        // Each nested object costs two JSON levels, its own braces and the children array around
        // it. At 25 objects a file stays readable, whereas the test with 40 levels in one file is
        // refused by the reader before any object limit applies. Total depth therefore has to come
        // from linking files.
        const int perFile = 25;
        for (var file = 0; objects > 0; file++)
        {
            // Exactly 25 objects left still counts as the last file, so no reference to an
            // unwritten file appears. For 60 objects the files hold 25, 25 and 10.
            var last = objects <= perFile;
            var inner = last ? "{}" : $$"""{ "prefab": "prefabs/d{{file + 1}}" }""";
            // In the last file the innermost "{}" is already an object, so one wrap fewer is
            // needed. In the others the innermost entry is a prefab instance, which becomes the
            // root of the next file and is counted there, so all 25 come from wrapping.
            for (var i = last ? 1 : 0; i < (last ? objects : perFile); i++) inner = $$"""{ "components": [ { "type": "Tunable" } ], "children": [ {{inner}} ] }""";
            folder.Write($"prefabs/d{file}", inner);
            objects -= perFile;
        }
    }

    [Fact]
    public void Objects_nested_through_prefabs_past_the_limit_are_refused_and_the_deepest_allowed_fits_a_small_stack()
    {
        using var folder = new ContentFolder();
        var world = folder.EmptyWorld();
        // One object over the limit. The number of files must stay within the prefab nesting
        // limit, or that error could be raised in place of the one expected here.
        WriteDeepChain(folder, ContentBuilder.MaxObjectDepth + 1);
        var error = Assert.Throws<ContentError>(() => world.Content!.GetPrefab("prefabs/d0").Instantiate(world));
        Assert.Contains($"objects nest more than {ContentBuilder.MaxObjectDepth} deep", error.Problem);
        // A refused build must leave nothing behind: the world has no root objects after the
        // exception.
        Assert.Empty(world.AllRoots());

        // The build recurses once per level; the deepest tree it accepts must not need a large stack.
        using var exact = new ContentFolder();
        WriteDeepChain(exact, ContentBuilder.MaxObjectDepth);
        var deep = exact.EmptyWorld();
        Exception? failure = null;
        // A stack overflow ends the process and cannot be caught, so the build runs on a thread
        // with a fixed 1 MB stack instead of relying on the test runner's own. An ordinary
        // exception is carried out through failure, because left unhandled on this thread it would
        // also end the process.
        var thread = new Thread(() =>
        {
            try { deep.Content!.GetPrefab("prefabs/d0").Instantiate(deep); }
            catch (Exception e) { failure = e; }
        }, maxStackSize: 1024 * 1024);
        thread.Start();
        // Join has to come before failure is read, so that the worker has finished and its result
        // is visible.
        thread.Join();
        Assert.Null(failure);
        var depth = 0;
        // Follows the single line of first children and counts steps, not objects, so a line of N
        // objects gives N - 1. This also shows that an instance and the root of its prefab are one
        // object, not two.
        for (var t = Assert.Single(deep.AllRoots()).Transform; t.ChildCount > 0; t = t.GetChild(0)) depth++;
        Assert.Equal(ContentBuilder.MaxObjectDepth - 1, depth);
    }

    /// <summary>
    /// The two lengths lie on either side of the allowed chain length: 100 links must load and 1000
    /// must be refused.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(1000, true)]
    public void A_long_chain_of_assets_loads_or_is_refused_but_never_overflows_the_stack(int length, bool refused)
    {
        using var folder = new ContentFolder();
        // Every link names the following one, and the last has no "next", so the chain ends in
        // null rather than in a missing file.
        for (var i = 0; i < length; i++)
            folder.Write($"assets/link{i}", i + 1 < length ? $$"""{ "type": "LinkAsset", "next": "assets/link{{i + 1}}" }""" : """{ "type": "LinkAsset" }""");
        var library = new ContentLibrary(folder.Root);
        LinkAsset? first = null;
        Exception? failure = null;
        // As with the deep prefab, a small fixed stack makes the depth of recursion matter. An
        // overflow would kill the process, so reaching the assertions below already shows that
        // none happened.
        var thread = new Thread(() =>
        {
            try { first = library.GetAsset<LinkAsset>("assets/link0"); }
            catch (Exception e) { failure = e; }
        }, maxStackSize: 1024 * 1024);
        thread.Start();
        thread.Join();

        if (refused)
        {
            var error = Assert.IsType<ContentError>(failure);
            Assert.Contains("too long", error.Problem);
            return;
        }
        Assert.Null(failure);
        // Walks the loaded chain to show that all the links are present, and that a long chain is
        // not quietly cut short.
        var count = 0;
        for (var a = first; a != null; a = a.next) count++;
        Assert.Equal(length, count);
    }

    [Fact]
    public void Objects_nested_past_the_reader_depth_are_a_content_error()
    {
        using var folder = new ContentFolder();
        var nested = "{ \"name\": \"leaf\" }";
        // Each pass adds an object and an array, so 40 passes give 80 levels. The leaf and the
        // scene's own object and array bring it to 83, which the JSON reader refuses; that must
        // surface as an ordinary error naming the file.
        for (var i = 0; i < 40; i++) nested = $$"""{ "children": [ {{nested}} ] }""";
        var error = Assert.Throws<InvalidDataException>(() => folder.Load($$"""{ "objects": [ {{nested}} ] }"""));
        Assert.Contains("scenes/test.json", error.Message);
        Assert.Contains("depth", error.Message);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_loads()
    {
        using var folder = new ContentFolder();
        // The character U+FEFF is written in UTF-8 as the bytes EF BB BF, which is the byte order
        // mark some editors put at the start of a file.
        folder.Write("prefabs/marked", "\uFEFF{ \"name\": \"Marked\" }");
        // Confirms that the mark really reached the disk; otherwise the test would pass without
        // testing anything.
        Assert.Equal(0xEF, File.ReadAllBytes(Path.Combine(folder.Root, "prefabs/marked.json"))[0]);
        var world = folder.Load("""{ "objects": [ { "prefab": "prefabs/marked" } ] }""");
        // The instance gives no name of its own, so "Marked" can only have come from the prefab
        // file.
        Assert.Equal("Marked", world.Scenes.ActiveScene!.Roots[0].Name);
    }

    /// <summary>
    /// A scene entry is checked as a whole, so a bad or missing path is reported at "$.scenes[0]"
    /// and not at its "path" key. A scene file that does not exist is found while the list is read,
    /// before anything tries to load that scene.
    /// </summary>
    [Theory]
    [InlineData("""[ "scenes/test" ]""", "$", "expected an object with a 'scenes' array")]
    [InlineData("""{ "scenes": [ "scenes/test" ] }""", "$.scenes[0]", "expected an object with name, kind and path")]
    [InlineData("""{ "scenes": [ { "name": "test", "kind": "Game", "path": 5 } ] }""", "$.scenes[0]", "expected a non-empty string")]
    [InlineData("""{ "scenes": [ { "name": "test", "kind": "Game", "path": "scenes/none" } ] }""", "$.scenes[0]", "content/scenes/none.json does not exist")]
    [InlineData("""{ "scenes": [] }""", "$.scenes", "the build list is empty")]
    public void A_bad_build_list_is_a_content_error(string build, string path, string problem)
    {
        using var folder = new ContentFolder();
        folder.Write("build", build);
        var error = Assert.Throws<ContentError>(() => new ContentLibrary(folder.Root).ReadBuildList());
        Assert.Equal("build.json", error.File);
        // ContentError keeps file and path apart, so the path can be compared exactly here instead
        // of being searched for in a message.
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void A_bad_scene_leaves_the_running_scene_untouched()
    {
        using var folder = new ContentFolder();
        var world = folder.Load("""{ "objects": [ { "id": "keep", "components": [ { "type": "Tunable" } ] } ] }""");
        folder.Write("scenes/broken", """{ "objects": [ { "components": [ { "type": "Tunable", "speed": true } ] } ] }""");
        // Entry 0 is passed along unchanged so that the running scene keeps its place in the list,
        // and the broken scene is added as index 1.
        world.Scenes.SetBuildList(new[] { world.Scenes.GetEntry(0), new SceneEntry(1, "broken", "Game", "scenes/broken") });
        Assert.False(world.Scenes.LoadNow(1));
        // After the failed load both the active scene's index and its component must still be
        // there, so the old scene may not be torn down before the new one is known to be good.
        Assert.Equal(0, world.Scenes.ActiveScene!.BuildIndex);
        Assert.NotNull(world.FindObjectOfType<Tunable>());
    }

    [Fact]
    public void Fields_references_prefab_overrides_and_shared_assets_bind()
    {
        using var folder = new ContentFolder();
        // Object a refers to b, which is written after it, so references can only be resolved once
        // all objects exist. "#b/Lid" steps from an id to a child of that object, and
        // "Lid:Tunable" in the override picks a component on that child. The components listed on
        // b are added to those the prefab brings.
        var world = folder.Load("""
            // comments and trailing commas are fine
            { "kind": "Game", "objects": [
              { "id": "a", "tag": "Player", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 0, 0, 2], "components": [
                  { "type": "Tunable", "speed": 4.5, "tint": [0, 1, 0], "partner": "#b/Lid", "peer": "#b", "material": "assets/red",
                    "template": "prefabs/box", "steps": [1, 2, 3], "count": 2e3 } ] },
              { "id": "b", "prefab": "prefabs/box", "override": { "Tunable": { "speed": 9 }, "Lid:Tunable": { "count": 7 } },
                "components": [ { "type": "MeshRenderer", "material": "assets/red" } ] },
            ] }
            """);
        var a = world.FindWithTag("Player")!;
        var t = a.GetComponent<Tunable>()!;
        Assert.Equal(4.5f, t.speed);
        Assert.Equal(new Color(0, 1, 0), t.tint);
        Assert.Equal(1, a.Layer); // "Ground" is the second layer of the project
        Assert.Equal("Lid", t.partner!.Name);
        // The peer is b's own Tunable, where the override's 9 replaces the prefab's 2.
        Assert.Equal(9f, t.peer!.speed);
        Assert.Equal(7, t.partner.GetComponent<Tunable>()!.count);
        Assert.Same(t.material, t.peer.GetComponent<MeshRenderer>()!.material); // one asset, shared
        Assert.Equal(new[] { 1f, 2f, 3f }, t.steps);
        Assert.Equal(2000, t.count); // a whole number may be written with an exponent
        Assert.Equal(System.Numerics.Quaternion.Identity, a.Transform.LocalRotation); // four numbers are normalised

        // Instantiating from the bound field, after the scene has loaded, shows that the override
        // on b changed that instance only and left the template at 2.
        var copy = t.template!.Instantiate(world);
        Assert.Equal(2f, copy.GetComponent<Tunable>()!.speed); // the template, not the overridden instance
        Assert.True(copy.GetComponent<Tunable>()!.IsActiveAndEnabled);
    }
}

/// <summary>
/// Places parts inside one prefab instance through "path:Transform" override keys, and compares the
/// result with a second, plain instance of the same prefab to show that the change stays local.
/// </summary>
public class TransformOverrideTests
{
    [Fact]
    public void A_transform_override_places_a_part_of_one_instance_only()
    {
        using var folder = new ContentFolder();
        // Arm sets position, rotation and scale all away from their defaults, so a key wrongly
        // reset by a partial override would show. The single number 3 stands for a uniform scale
        // of (3, 3, 3).
        folder.Write("prefabs/hinged", """{ "name": "Hinged", "children": [ { "name": "Arm", "position": [0, 1, 0], "rotation": [10, 0, 0], "scale": 3, "children": [ { "name": "Hand", "position": [0, 0, 4], "components": [ { "type": "Tunable" } ] } ] } ] }""");
        // The instance's own position is an ordinary object key, while parts below its root are
        // reached by child path in the override. Hand receives both a transform and a component
        // override, and the two must not disturb each other.
        var world = folder.Load("""
            { "objects": [
              { "id": "moved", "prefab": "prefabs/hinged", "position": [5, 0, 0],
                "override": { "Arm/Hand:Transform": { "position": [1, 2, 3], "rotation": [0, 90, 0] }, "Arm:Transform": { "scale": [1, 2, 1] },
                              "Arm/Hand:Tunable": { "speed": 7 } } },
              { "id": "plain", "prefab": "prefabs/hinged" } ] }
            """);
        var roots = world.Scenes.ActiveScene!.Roots;
        var moved = roots[0].Transform;
        var plain = roots[1].Transform;
        Assert.Equal(new Vector3(5, 0, 0), moved.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), moved.Find("Arm/Hand")!.LocalPosition);
        Assert.True(Same(MathEx.Euler(0, 90, 0), moved.Find("Arm/Hand")!.LocalRotation));
        Assert.Equal(7f, moved.Find("Arm/Hand")!.GameObject.GetComponent<Tunable>()!.speed);
        // Only the keys given change: the arm keeps its position and rotation.
        Assert.Equal(new Vector3(1, 2, 1), moved.Find("Arm")!.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), moved.Find("Arm")!.LocalPosition);
        Assert.True(Same(MathEx.Euler(10, 0, 0), moved.Find("Arm")!.LocalRotation));
        // The plain instance still has the prefab's values, so overriding the first one did not
        // write into anything the two share.
        Assert.Equal(new Vector3(3), plain.Find("Arm")!.LocalScale);
        Assert.Equal(new Vector3(0, 0, 4), plain.Find("Arm/Hand")!.LocalPosition);

        // A quaternion and its negation describe the same rotation, so the sign of the dot product
        // is dropped. The threshold of 0.99999 allows a difference of about half a degree.
        static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
    }
}

/// <summary>
/// Covers values that bind without trouble but that the component's own check then refuses. Each
/// case places one component in a minimal scene and expects the error to name the offending field
/// below that component's path.
/// </summary>
public class ContentCheckTests
{
    /// <summary>
    /// These values have the right JSON type, so only a range check can stop them; 2000000000 even
    /// fits in an Int32. The bounds are quoted in the expected text, so changing a limit in a
    /// component means changing it here too.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NavSurface", "cellSize": 0 }""", "cellSize", "outside 0.05 to 10")]
    [InlineData("""{ "type": "NavSurface", "size": [0, 0, 50] }""", "size", "expected more than 0")]
    // Sizes that would make the engine allocate without bound when the object wakes.
    [InlineData("""{ "type": "ParticleEmitter", "maxParticles": 2000000000 }""", "maxParticles", "2000000000 is outside 0 to 100000")]
    [InlineData("""{ "type": "ParticleEmitter", "maxParticles": -1 }""", "maxParticles", "-1 is outside 0 to 100000")]
    [InlineData("""{ "type": "SplinePath", "points": [[0, 0, 0], [0, 0, 1]], "samplesPerSegment": 2000000000 }""", "samplesPerSegment", "2000000000 is outside 1 to 1024")]
    public void Components_check_their_values_after_binding(string component, string field, string problem)
    {
        using var folder = new ContentFolder();
        var error = Assert.Throws<InvalidDataException>(() => folder.Load($$"""{ "objects": [ { "components": [ {{component}} ] } ] }"""));
        Assert.Contains($"$.objects[0].components[0].{field}", error.Message);
        Assert.Contains(problem, error.Message);
    }
}
