using Engine;
using Engine.Content;

/// <summary>
/// A throwaway content folder for tests of bad content: write the files a case needs, load a scene of
/// one object, and read the error the loader reported.
/// </summary>
public sealed class ScratchContent : IDisposable
{
    public ScratchContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "skyforge-scratch-" + Guid.NewGuid().ToString("N"));
        Write("project", """{ "layers": ["Default"], "tags": ["Untagged"] }""");
        ContentTypes.Register(typeof(GameSession).Assembly);
    }

    public string Root { get; }

    public void Write(string path, string json)
    {
        var file = Path.Combine(Root, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    /// <summary>Loads a scene holding one object with these components (and children); returns why it did not start.</summary>
    public string LoadError(string components, string children = "")
    {
        Write("scenes/test", $$"""{ "objects": [ { "components": [ {{components}} ], "children": [ {{children}} ] } ] }""");
        var library = new ContentLibrary(Root);
        var world = new World { Content = library };
        try
        {
            world.Scenes.Loader = new ContentSceneLoader(library);
            world.Scenes.SetBuildList(new[] { new SceneEntry(0, "test", "Game", "scenes/test") });
            Assert.False(world.Scenes.LoadNow(0), "the scene must not start");
            return world.Scenes.LastError!;
        }
        finally { world.Shutdown(); }
    }

    /// <summary>Loads a whole scene file as a level, with the game's checks of a level; returns why it did not start, or null.</summary>
    public string? LevelError(string sceneJson)
    {
        Write("scenes/level", sceneJson);
        var library = new ContentLibrary(Root);
        var world = new World { Content = library };
        try
        {
            world.Scenes.Loader = new ContentSceneLoader(library) { CheckScene = LevelContentCheck.Check };
            world.Scenes.SetBuildList(new[] { new SceneEntry(0, "level", LevelContentCheck.LevelKind, "scenes/level") });
            return world.Scenes.LoadNow(0) ? null : world.Scenes.LastError!;
        }
        finally { world.Shutdown(); }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
