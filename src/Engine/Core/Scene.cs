namespace Engine;

/// <summary>One loaded scene: its build entry and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(int buildIndex, string name, string kind)
    {
        BuildIndex = buildIndex;
        Name = name;
        Kind = kind;
    }

    public int BuildIndex { get; }

    public string Name { get; }

    /// <summary>The kind from the build list (Logo, Loading, Meta, Game ...).</summary>
    public string Kind { get; }

    public IReadOnlyList<GameObject> Roots => RootList;

    public bool IsLoaded { get; internal set; }
}
