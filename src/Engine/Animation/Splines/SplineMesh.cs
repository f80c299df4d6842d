using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A flat ribbon along a spline (a road, a trail), drawn in the spline's space. Only the share between
/// <see cref="clipFrom"/> and <see cref="clipTo"/> (fractions of the length, rounded out to whole
/// segments) is drawn: moving clipTo only changes <see cref="Mesh.IndexCount"/>; moving clipFrom
/// rewrites the index order so the visible part comes first. The vertices are rebuilt only when the
/// spline, the width or the segment count changes, into arrays kept from build to build.
/// </summary>
public sealed class SplineMesh : Component, IRenderable
{
    public SplinePath? spline;
    public float width = 1f;
    /// <summary>Quads along the whole path.</summary>
    public int segments = 64;
    /// <summary>Lift above the path along its local up, so the ribbon does not fight the ground.</summary>
    public float heightOffset = 0.01f;
    public float clipFrom;
    public float clipTo = 1f;
    public Color color = Color.White;
    public Material? material;

    readonly Mesh mesh = new("SplineMesh");
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    ushort[] indices = Array.Empty<ushort>();
    int builtRevision = -1;
    float builtWidth, builtHeight;
    int builtSegments;
    int indexedFrom = -1;
    SplinePath? builtFor;

    public Mesh Mesh => mesh;

    /// <summary>Segments drawn now.</summary>
    public int VisibleSegments { get; private set; }

    /// <summary>First segment drawn now.</summary>
    public int FirstVisibleSegment { get; private set; }

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().Unregister(this);

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the mesh and its clipping up to date (also done after every Update).</summary>
    public void Refresh()
    {
        if (!spline.Exists()) { VisibleSegments = 0; mesh.IndexCount = 0; return; }
        var count = Math.Clamp(segments, 1, ushort.MaxValue / 2 - 1);
        _ = spline.Length; // brings the spline's table, and so its revision, up to date
        if (builtFor != spline || builtRevision != spline.Revision || builtSegments != count || builtWidth != width || builtHeight != heightOffset)
            Build(count);
        Clip(count);
    }

    void Build(int count)
    {
        var vertexCount = (count + 1) * 2;
        if (vertices.Length != vertexCount)
        {
            vertices = new Vector3[vertexCount];
            normals = new Vector3[vertexCount];
            indices = new ushort[count * 6];
        }
        var right = MathEx.Right;
        for (var i = 0; i <= count; i++)
        {
            spline!.EvaluateLocal((float)i / count, out var p, out var tangent);
            var r = Vector3.Cross(MathEx.Up, tangent).Normalized();
            if (r != Vector3.Zero) right = r; // a vertical stretch keeps the last sideways direction
            var lifted = p + MathEx.Up * heightOffset;
            vertices[2 * i] = lifted - right * (width * 0.5f);
            vertices[2 * i + 1] = lifted + right * (width * 0.5f);
            normals[2 * i] = normals[2 * i + 1] = MathEx.Up;
        }
        WriteIndices(0, count);
        mesh.Set(vertices, normals, indices);
        indexedFrom = 0;
        builtFor = spline;
        builtRevision = spline!.Revision;
        builtSegments = count;
        builtWidth = width;
        builtHeight = heightOffset;
    }

    // Writes segments first..count-1 to the start of the index array (two triangles facing up each).
    void WriteIndices(int first, int count)
    {
        var k = 0;
        for (var s = first; s < count; s++)
        {
            var l0 = (ushort)(2 * s); var r0 = (ushort)(2 * s + 1); var l1 = (ushort)(2 * s + 2); var r1 = (ushort)(2 * s + 3);
            indices[k++] = l0; indices[k++] = l1; indices[k++] = r1;
            indices[k++] = l0; indices[k++] = r1; indices[k++] = r0;
        }
    }

    void Clip(int count)
    {
        var from = MathEx.Clamp01(MathF.Min(clipFrom, clipTo));
        var to = MathEx.Clamp01(MathF.Max(clipFrom, clipTo));
        var first = Math.Min((int)MathF.Floor(from * count), count);
        var last = Math.Min((int)MathF.Ceiling(to * count), count);
        if (first != indexedFrom)
        {
            WriteIndices(first, count);
            indexedFrom = first;
            mesh.MarkChanged();
        }
        FirstVisibleSegment = first;
        VisibleSegments = Math.Max(0, last - first);
        mesh.IndexCount = VisibleSegments * 6;
    }

    public void Collect(RenderQueue queue)
    {
        if (!spline.Exists() || VisibleSegments == 0) return;
        var tint = material != null ? material.color * color : color;
        queue.Add(mesh, spline.Transform.LocalToWorld, tint, material);
    }
}
