/*
 * Runs the content library with an error list attached and checks that mistakes pile up in it
 * while loading still fails. Each test writes JSON into its own temporary folder, then loads it
 * through a world's scene loader or straight from the library. The recorded JSON paths are
 * compared as an ordered sequence, so the order of reporting is part of what is pinned.
 */
using Engine.Content;

namespace Engine.Tests.Content;

/// <summary>The content check's mode: every bad field and top-level object is collected, and the build still fails.</summary>
public sealed class CollectedErrorsTests : IDisposable
{
    readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_scene_lists_each_bad_field_and_object_and_still_does_not_start()
    {
        folder.Write("scenes/test", """
            { "objects": [
              { "components": [ { "type": "Tunable", "speed": "fast", "count": 1.5 } ] },
              { "components": [ { "type": "Nope" } ] },
              { "id": "fine", "components": [ { "type": "Tunable", "partner": "#ghost" } ] } ] }
            """);
        var library = new ContentLibrary(folder.Root) { CollectedErrors = new() };
        var world = new World { Content = library };
        try
        {
            world.Scenes.Loader = new ContentSceneLoader(library);
            world.Scenes.SetBuildList(new[] { new SceneEntry(0, "test", "Game", "scenes/test") });
            // Collecting errors must not turn a failed load into a success: LoadNow still returns
            // false and no scene becomes active.
            Assert.False(world.Scenes.LoadNow(0));
            Assert.Null(world.Scenes.ActiveScene);
            // The unknown type in objects[1] comes before the bad fields of objects[0], so
            // component types are reported ahead of field values.
            Assert.Equal(["$.objects[1].components[0].type", "$.objects[0].components[0].speed", "$.objects[0].components[0].count",
                    "$.objects[2].components[0].partner"],
                library.CollectedErrors.Select(e => e.JsonPath));
        }
        finally { world.Shutdown(); }
    }

    [Fact]
    public void Without_collecting_the_first_error_stops_the_build()
    {
        folder.Write("assets/tuned", """{ "type": "TunableAsset", "nope": 1, "other": 2 }""");
        var library = new ContentLibrary(folder.Root);
        var error = Assert.Throws<ContentError>(() => library.GetAsset<TunableAsset>("assets/tuned"));
        Assert.Equal("$.nope", error.JsonPath);

        var collecting = new ContentLibrary(folder.Root) { CollectedErrors = new() };
        // GetAsset still throws in collecting mode, but only after both unknown fields are
        // recorded; without a list it stops at "$.nope".
        Assert.Throws<ContentError>(() => collecting.GetAsset<TunableAsset>("assets/tuned"));
        Assert.Equal(["$.nope", "$.other"], collecting.CollectedErrors.Select(e => e.JsonPath));
    }
}
