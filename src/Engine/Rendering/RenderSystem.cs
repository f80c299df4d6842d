namespace Engine.Rendering;

/// <summary>
/// Gathers the frame's 3-D draws from every live renderable and knows the camera and lights. Headless
/// runs never collect; the host calls <see cref="Collect"/> once per drawn frame.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    readonly List<IRenderable> renderables = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<SceneEnvironment> Environments = new();

    readonly List<IUiRenderable> uiRenderables = new();

    public RenderQueue Queue { get; } = new();

    public UiDrawList Ui { get; } = new();

    public void RegisterUi(IUiRenderable r) => uiRenderables.Add(r);

    public void UnregisterUi(IUiRenderable r) => uiRenderables.Remove(r);

    /// <summary>The interface draws of this frame, canvases in sort order.</summary>
    public UiDrawList CollectUi()
    {
        Ui.Clear();
        // Insertion sort: stable, no allocation, and the list is nearly always sorted already.
        for (var i = 1; i < uiRenderables.Count; i++)
        {
            var item = uiRenderables[i];
            var j = i - 1;
            while (j >= 0 && uiRenderables[j].SortOrder > item.SortOrder) { uiRenderables[j + 1] = uiRenderables[j]; j--; }
            uiRenderables[j + 1] = item;
        }
        for (var i = 0; i < uiRenderables.Count; i++) uiRenderables[i].CollectUi(Ui);
        return Ui;
    }

    public IReadOnlyList<IRenderable> Renderables => renderables;

    public void Register(IRenderable r) => renderables.Add(r);

    public void Unregister(IRenderable r) => renderables.Remove(r);

    /// <summary>The camera drawn from: the main camera if any is enabled, else the first enabled one.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.isMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    public Light? MainLight
    {
        get
        {
            foreach (var l in Lights)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    public SceneEnvironment? Environment
    {
        get
        {
            foreach (var e in Environments)
                if (e.IsActiveAndEnabled) return e;
            return null;
        }
    }

    /// <summary>While set, no world label is drawn (a level that has ended shows its result, not its prices).</summary>
    public bool LabelsHidden { get; set; }

    public RenderQueue Collect()
    {
        Queue.Clear();
        for (var i = 0; i < renderables.Count; i++) renderables[i].Collect(Queue);
        if (LabelsHidden) Queue.Labels.Clear();
        return Queue;
    }
}
