namespace Engine.Rendering;

/// <summary>The scene's sun: shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Lights.Add(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().Lights.Remove(this);
}

/// <summary>Sky, ambient light and fog of a scene.</summary>
public sealed class SceneEnvironment : Component
{
    public Color skyTop = new(0.36f, 0.6f, 0.9f);
    public Color skyBottom = new(0.75f, 0.87f, 0.97f);
    public Color ambient = new(0.45f, 0.48f, 0.55f);
    public Color fogColor = new(0.75f, 0.87f, 0.97f);
    /// <summary>Distance where fog starts and where it is complete; 0 turns fog off.</summary>
    public float fogStart = 150f;
    public float fogEnd = 400f;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Environments.Add(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().Environments.Remove(this);
}
