/*
 * Loads a scene in two steps: Prepare fills the library's document cache and returns the scene's
 * root element, which Build needs back unchanged as its prepared argument.
 */
namespace Engine.Content;

/// <summary>Builds scenes of the build list from their content files.</summary>
public sealed class ContentSceneLoader(ContentLibrary library) : ISceneLoader
{
    public ContentLibrary Library => library;

    public object Prepare(SceneEntry entry)
    {
        library.Preload(entry.Path);
        return library.Read(entry.Path);
    }

    public void Build(SceneEntry entry, object prepared, World world, Scene scene) =>
        new ContentBuilder(library, entry.Path + ".json", world).BuildScene((System.Text.Json.JsonElement)prepared, scene);
}
