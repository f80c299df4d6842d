using System.Numerics;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// Merges vertices that share position and normal before upload. The engine's flat-shaded primitives
/// give every triangle its own corners; welding the corners of flat quads leaves about a third fewer
/// vertices for GPUs that reuse shaded vertices, and keeps the triangle order, so a mesh's
/// <c>IndexCount</c> still means the same triangles. Buffers are reused between meshes.
/// </summary>
static class MeshWelder
{
    static readonly Dictionary<(Vector3, Vector3), ushort> seen = new();
    static Vector3[] positions = new Vector3[1024];
    static Vector3[] normals = new Vector3[1024];
    static ushort[] indices = new ushort[1024];

    /// <summary>Welds into shared buffers, valid until the next call; returns the vertex count.</summary>
    public static int Weld(EngineMesh mesh, out Vector3[] weldedPositions, out Vector3[] weldedNormals, out ushort[] weldedIndices)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var src = mesh.Indices;
        if (positions.Length < v.Length)
        {
            positions = new Vector3[v.Length];
            normals = new Vector3[v.Length];
        }
        if (indices.Length < src.Length) indices = new ushort[src.Length];
        seen.Clear();
        var count = 0;
        for (var i = 0; i < src.Length; i++)
        {
            // An index past the vertices would read outside the GPU buffer; point it at the first vertex.
            var s = src[i] < v.Length ? src[i] : 0;
            if (v.Length == 0) { indices[i] = 0; continue; }
            var key = (v[s], n[s]);
            if (!seen.TryGetValue(key, out var w))
            {
                w = (ushort)count;
                positions[count] = key.Item1;
                normals[count] = key.Item2;
                count++;
                seen.Add(key, w);
            }
            indices[i] = w;
        }
        weldedPositions = positions;
        weldedNormals = normals;
        weldedIndices = indices;
        return count;
    }
}
