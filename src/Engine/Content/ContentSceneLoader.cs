namespace Engine.Content;

/// <summary>
/// Builds scenes of the build list from their content files. Before a scene starts, every template
/// its fields name is built once and thrown away (so its values are checked), and <see cref="CheckScene"/>
/// looks at the whole scene.
/// </summary>
public sealed class ContentSceneLoader(ContentLibrary library) : ISceneLoader
{
    public ContentLibrary Library => library;

    /// <summary>The game's checks of a whole built scene (which the engine leaves to it); none by default.</summary>
    public Action<SceneContentCheck>? CheckScene { get; init; }

    public object Prepare(SceneEntry entry)
    {
        library.Preload(entry.Path);
        return library.Read(entry.Path);
    }

    public void Build(SceneEntry entry, object prepared, World world, Scene scene)
    {
        var file = entry.Path + ".json";
        var templates = new List<NamedTemplate>();
        var builder = new ContentBuilder(library, file, world, templates);
        builder.BuildScene((System.Text.Json.JsonElement)prepared, scene);
        library.CheckTemplates(world, templates);
        CheckScene?.Invoke(new SceneContentCheck(entry, scene, file, builder.Paths));
    }
}
