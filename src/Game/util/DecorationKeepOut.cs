using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// A box on the ground (centred on its object, turned with it about the vertical) where scattered
/// decoration never stands: rivers, roads, yards. Read by every <see cref="DecorationScatter"/> of the
/// scene as it wakes (and, for water, by every <see cref="FenceLine"/>); it has no collider and changes
/// nothing else.
/// </summary>
public sealed class DecorationKeepOut : Component, IContentChecked
{
    /// <summary>Width (x) and depth (z) of the box.</summary>
    public Vector2 size = new(10f, 10f);
    /// <summary>Water: a <see cref="FenceLine"/> leaves out its pieces standing in the box, too.</summary>
    public bool clearsFence;

    public void CheckContent(ContentCheck check)
    {
        check.Positive(size.X, nameof(size));
        check.Positive(size.Y, nameof(size));
    }

    /// <summary>Whether the ground point <paramref name="world"/> (its height ignored) lies in the box.</summary>
    public bool Contains(Vector3 world)
    {
        Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal);
        var p = Vector3.Transform(new Vector3(world.X, Transform.Position.Y, world.Z), toLocal);
        return MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Z) <= size.Y * 0.5f;
    }
}
