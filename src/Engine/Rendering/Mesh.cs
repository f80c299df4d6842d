using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data the host uploads once per <see cref="Version"/>. Primitives are shared static
/// instances; procedural meshes (spline ribbons) rebuild their arrays and bump the version.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public ushort[] Indices { get; private set; } = Array.Empty<ushort>();
    /// <summary>Triangles drawn, from the start of <see cref="Indices"/> (lets a ribbon clip its visible share).</summary>
    public int IndexCount { get; set; }
    public int Version { get; private set; }
    /// <summary>Axis-aligned bounds in local space.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, ushort[] indices)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        IndexCount = indices.Length;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        (BoundsMin, BoundsMax) = vertices.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
        Version++;
    }

    /// <summary>Marks in-place edits of the arrays.</summary>
    public void MarkChanged() => Version++;
}
