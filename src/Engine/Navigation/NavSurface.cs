using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The walkable ground of a level: agents walk on the top face of this box (centre and size in the
/// object's local space; the grid itself stays aligned with the world axes). Several enabled surfaces
/// add up. Enabling or disabling one marks the grid for a new bake, which happens at the next scene
/// load, the next navigation query or frame, or an explicit <see cref="NavigationSystem.Bake"/>.
/// Changing the fields of an enabled surface takes effect at the next explicit bake.
/// </summary>
public sealed class NavSurface : Component, Engine.Content.IContentChecked
{
    public Vector3 center;
    public Vector3 size = new(100f, 0f, 100f);

    /// <summary>Edge of one grid cell in world units; 0.5 to 1 suits the game's scale.</summary>
    public float cellSize = 0.5f;

    /// <summary>Clearance kept around obstacles, so agent centres never come closer than this.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Obstacles lying entirely above this height over the ground do not block the ground.</summary>
    public float agentHeight = 2f;

    public NavBox WorldBounds => NavBox.FromLocal(Transform, center, size);

    protected override void OnEnable() => World.GetSystem<NavigationSystem>().AddSurface(this);

    protected override void OnDisable() => World.GetSystem<NavigationSystem>().RemoveSurface(this);

    public void CheckContent(Engine.Content.ContentCheck check)
    {
        check.Range(cellSize, 0.05f, 10f, "cellSize");
        check.Range(agentRadius, 0f, 100f, "agentRadius");
        check.Positive(size.X, "size");
        check.Positive(size.Z, "size");
    }
}
