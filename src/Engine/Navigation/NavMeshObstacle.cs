using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A box that agents walk around (a building, a turret). Its footprint is the world bounds of the
/// local box (centre and size, scaled and rotated with the object, like a box collider's bounds).
/// While enabled and active, a carving obstacle blocks the grid cells under it, grown by the
/// surface's agent radius; enabling, disabling, moving or resizing it updates those cells and makes
/// every agent re-plan. A non-carving obstacle is registered but leaves the grid alone.
/// </summary>
public sealed class NavMeshObstacle : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool carve = true;

    public NavBox WorldBounds => NavBox.FromLocal(Transform, center, size);

    // What the grid holds for this obstacle, so removal takes away exactly what was added.
    internal bool Stamped;
    internal NavBox StampedBox;
    internal int SeenTransformVersion = -1;
    internal Vector3 SeenCenter, SeenSize;
    internal bool SeenCarve;

    protected override void OnEnable() => World.GetSystem<NavigationSystem>().AddObstacle(this);

    protected override void OnDisable() => World.GetSystem<NavigationSystem>().RemoveObstacle(this);
}
