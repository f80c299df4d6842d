namespace Engine.Content;

/// <summary>
/// A check of a whole scene once every object of it is built and bound and before any wakes (what a
/// level needs to be playable, what one object needs of another): a failure is a
/// <see cref="ContentError"/> in the scene's file and the scene is not started.
/// </summary>
public sealed class SceneContentCheck
{
    readonly IReadOnlyDictionary<object, string> paths;

    internal SceneContentCheck(SceneEntry entry, Scene scene, string file, IReadOnlyDictionary<object, string> paths)
    {
        Entry = entry;
        Scene = scene;
        File = file;
        this.paths = paths;
    }

    public SceneEntry Entry { get; }

    public Scene Scene { get; }

    /// <summary>The scene's content file, as errors name it.</summary>
    public string File { get; }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, inactive ones included, in content order.</summary>
    public List<T> Components<T>() where T : class
    {
        // One walk of the scene serves every question a check asks.
        if (all == null)
        {
            all = new List<Component>();
            foreach (var root in Scene.Roots) root.GetComponentsInChildren(all, includeInactive: true);
        }
        var found = new List<T>();
        foreach (var c in all)
            if (c is T t) found.Add(t);
        return found;
    }

    List<Component>? all;

    /// <summary>
    /// Where the scene file authors a component: its own entry or override when the scene has one,
    /// else the nearest object of the scene file around it (a prefab instance).
    /// </summary>
    public string PathOf(Component component)
    {
        if (paths.TryGetValue(component, out var own)) return own;
        for (var t = component.Transform; t != null; t = t.Parent)
            if (paths.TryGetValue(t.GameObject, out var at)) return at;
        return "$";
    }

    public void Fail(string jsonPath, string field, string problem) => throw new ContentError(File, jsonPath, field, problem);

    /// <summary>A failure of a component's field: at the field when the scene authors the component, else at the object around it.</summary>
    public void Fail(Component component, string field, string problem) =>
        Fail(paths.TryGetValue(component, out var own) ? $"{own}.{field}" : PathOf(component), field, problem);
}
