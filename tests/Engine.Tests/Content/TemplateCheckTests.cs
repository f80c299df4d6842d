using Engine;
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>An asset that names a prefab, as a weapon's settings name their projectile.</summary>
public sealed class KitAsset : DataAsset
{
    public Prefab? part;
}

/// <summary>
/// Prefabs named by fields are made only at run time; the load builds each once and throws it away, so a
/// bad value in one stops the scene with the template's file and path and the field that named it.
/// </summary>
public class TemplateCheckTests
{
    const string BadPart = """{ "components": [ { "type": "Tunable", "count": 1.5 } ] }""";

    [Theory]
    [InlineData("a component field", """{ "objects": [ { "components": [ { "type": "Tunable", "template": "prefabs/part" } ] } ] }""",
        "scenes/test.json $.objects[0].components[0].template")]
    [InlineData("a prefab instance's field", """{ "objects": [ { "prefab": "prefabs/holder" } ] }""",
        "prefabs/holder.json $.components[0].template")]
    [InlineData("a template named by a template", """{ "objects": [ { "components": [ { "type": "Tunable", "template": "prefabs/holder" } ] } ] }""",
        "prefabs/holder.json $.components[0].template")]
    [InlineData("a shared asset", """{ "objects": [ { "components": [ { "type": "Tunable", "kit": "assets/kit" } ] } ] }""",
        "assets/kit.json $.part")]
    [InlineData("an inline asset", """{ "objects": [ { "components": [ { "type": "Tunable", "kit": { "type": "KitAsset", "part": "prefabs/part" } } ] } ] }""",
        "scenes/test.json $.objects[0].components[0].kit.part")]
    public void A_bad_template_stops_the_load(string _, string scene, string namedAt)
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/part", BadPart);
        folder.Write("prefabs/holder", """{ "components": [ { "type": "Tunable", "template": "prefabs/part" } ] }""");
        folder.Write("assets/kit", """{ "type": "KitAsset", "part": "prefabs/part" }""");
        var error = Assert.Throws<InvalidDataException>(() => folder.Load(scene)).Message;
        Assert.Contains("prefabs/part.json at $.components[0].count, field 'count': expected a whole number", error);
        Assert.Contains("(in the template named at " + namedAt + ")", error);
    }

    [Fact]
    public void A_shared_asset_brings_its_templates_to_every_scene_that_uses_it()
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/part", BadPart);
        folder.Write("assets/kit", """{ "type": "KitAsset", "part": "prefabs/part" }""");
        var world = folder.Load("""{ "objects": [] }""");
        folder.Write("scenes/a", """{ "objects": [ { "components": [ { "type": "Tunable", "kit": "assets/kit" } ] } ] }""");
        folder.Write("scenes/b", """{ "objects": [ { "components": [ { "type": "Tunable", "kit": "assets/kit" } ] } ] }""");
        world.Scenes.SetBuildList(new[] { world.Scenes.GetEntry(0), new SceneEntry(1, "a", "Game", "scenes/a"), new SceneEntry(2, "b", "Game", "scenes/b") });
        Assert.False(world.Scenes.LoadNow(1));
        // The asset is cached from the first load; the second still checks what it names.
        Assert.False(world.Scenes.LoadNow(2));
        Assert.Contains("prefabs/part.json", world.Scenes.LastError);
        Assert.Equal(0, world.Scenes.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void Templates_that_name_each_other_load_and_leave_nothing_behind()
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/ping", """{ "name": "Ping", "components": [ { "type": "Tunable", "template": "prefabs/pong" } ] }""");
        folder.Write("prefabs/pong", """{ "name": "Pong", "components": [ { "type": "Tunable", "template": "prefabs/ping" } ] }""");
        var world = folder.Load("""{ "objects": [ { "name": "Only", "components": [ { "type": "Tunable", "template": "prefabs/ping" } ] } ] }""");
        Assert.Equal(["Only"], world.Scenes.ActiveScene!.Roots.Select(r => r.Name));
        // The checked copies are gone: the scene's one component is all the world holds.
        Assert.Single(world.FindObjectsOfType<Tunable>(includeInactive: true));
    }
}
