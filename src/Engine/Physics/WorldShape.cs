using System.Numerics;

namespace Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape placed in world space for one physics step: scale already applied, so the
/// narrow phase never looks at transforms. Capsules keep their core segment (centre ± axis · half length)
/// and a rotation whose local Y is the axis, which is how the convex-test library expects capsules.
/// </summary>
internal struct WorldShape : IEquatable<WorldShape>
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfLength;
    public Vector3 Axis;

    /// <summary>Sizes below this are raised to it so the convex tests never see a degenerate shape.</summary>
    public const float MinSize = 1e-4f;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        Radius = MathF.Max(radius, MinSize),
        Axis = Vector3.UnitY,
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Rotation = rotation,
        HalfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinSize)),
        Axis = Vector3.UnitY,
    };

    /// <summary>A capsule whose local Y (after <paramref name="rotation"/>) is its axis.</summary>
    public static WorldShape Capsule(Vector3 center, Quaternion rotation, float radius, float halfLength) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = center,
        Rotation = rotation,
        Radius = MathF.Max(radius, MinSize),
        HalfLength = MathF.Max(halfLength, 0f),
        Axis = Vector3.Transform(Vector3.UnitY, rotation),
    };

    public readonly Vector3 P0 => Center - Axis * HalfLength;
    public readonly Vector3 P1 => Center + Axis * HalfLength;

    /// <summary>The smallest half size: how far the shape may move in one step before it could skip something its size.</summary>
    public readonly float MinExtent => Kind switch
    {
        ShapeKind.Box => MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)),
        _ => Radius,
    };

    /// <summary>Radius of a sphere about the centre that holds the whole shape.</summary>
    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Box => HalfExtents.Length(),
        ShapeKind.Capsule => HalfLength + Radius,
        _ => Radius,
    };

    public readonly Bounds Bounds
    {
        get
        {
            Vector3 e;
            switch (Kind)
            {
                case ShapeKind.Box:
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    e = new Vector3(
                        MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                        MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                        MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                    break;
                case ShapeKind.Capsule:
                    e = Vector3.Abs(Axis) * HalfLength + new Vector3(Radius);
                    break;
                default:
                    e = new Vector3(Radius);
                    break;
            }
            return new Bounds { Center = Center, Extents = e };
        }
    }

    public readonly WorldShape Translated(Vector3 delta)
    {
        var s = this;
        s.Center += delta;
        return s;
    }

    public readonly bool Equals(WorldShape o) =>
        Kind == o.Kind && Center == o.Center && Rotation == o.Rotation && HalfExtents == o.HalfExtents && Radius == o.Radius && HalfLength == o.HalfLength;

    public override readonly bool Equals(object? obj) => obj is WorldShape s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(Kind, Center, Rotation, HalfExtents, Radius, HalfLength);
}
