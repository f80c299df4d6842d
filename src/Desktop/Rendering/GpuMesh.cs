using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU: a vertex array with positions, normals and 16-bit indices, plus its own
/// instance buffer (model rows, colour, emission and gloss per instance) that grows by doubling.
/// Re-uploaded only when the mesh's version changes.
/// </summary>
sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Floats per instance: four matrix rows, colour, emission + gloss.</summary>
    public const int InstanceFloats = 24;
    const int InstanceStride = InstanceFloats * sizeof(float);
    const int GlFloat = Rlgl.FLOAT;

    uint vao, positionVbo, normalVbo, indexEbo, instanceVbo;
    int vertexCount, uploadedIndices, instanceCapacity;
    float[]? uploadedFrom;
    int uploadedFrame = -1, uploadedCount;

    public int Version { get; private set; } = int.MinValue;

    /// <summary>Indices uploaded; the mesh may ask to draw fewer.</summary>
    public int IndexCount => uploadedIndices;

    /// <summary>Frame this mesh was last drawn, for dropping meshes nobody draws any more.</summary>
    public int LastUsedFrame;

    public void Sync(EngineMesh mesh)
    {
        if (mesh.Version == Version) return;
        Version = mesh.Version;
        if (vao == 0) vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var welded = MeshWelder.Weld(mesh, out var vertices, out var normals, out var indices);
        var indexTotal = mesh.Indices.Length;
        fixed (Vector3* v = vertices)
        fixed (Vector3* n = normals)
        fixed (ushort* i = indices)
        {
            if (welded == vertexCount && indexTotal == uploadedIndices && positionVbo != 0)
            {
                // Same shape (a ribbon rebuilt in place): overwrite instead of reallocating.
                Rlgl.UpdateVertexBuffer(positionVbo, v, welded * sizeof(Vector3), 0);
                Rlgl.UpdateVertexBuffer(normalVbo, n, welded * sizeof(Vector3), 0);
                Rlgl.UpdateVertexBufferElements(indexEbo, i, indexTotal * sizeof(ushort), 0);
            }
            else
            {
                DeleteGeometry();
                vertexCount = welded;
                uploadedIndices = indexTotal;
                if (vertexCount > 0)
                {
                    positionVbo = Rlgl.LoadVertexBuffer(v, vertexCount * sizeof(Vector3), true);
                    Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
                    Rlgl.EnableVertexAttribute(0);
                    normalVbo = Rlgl.LoadVertexBuffer(n, vertexCount * sizeof(Vector3), true);
                    Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 0, 0);
                    Rlgl.EnableVertexAttribute(1);
                }
                if (uploadedIndices > 0) indexEbo = Rlgl.LoadVertexBufferElement(i, uploadedIndices * sizeof(ushort), true);
            }
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances; the caller has the program bound. The instances are
    /// uploaded unless this very array was the last one uploaded in this frame (the shadow pass and the
    /// main pass draw the same batch).
    /// </summary>
    public void DrawInstanced(float[] instances, int count, int indexCount, int frame)
    {
        indexCount = Math.Min(indexCount, uploadedIndices);
        if (count <= 0 || indexCount <= 0 || vertexCount == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (!ReferenceEquals(uploadedFrom, instances) || uploadedFrame != frame || uploadedCount != count)
        {
            EnsureInstanceCapacity(count);
            fixed (float* data = instances) Rlgl.UpdateVertexBuffer(instanceVbo, data, count * InstanceStride, 0);
            uploadedFrom = instances;
            uploadedFrame = frame;
            uploadedCount = count;
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
    }

    void EnsureInstanceCapacity(int count)
    {
        if (count <= instanceCapacity) return;
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceCapacity = Math.Max(16, instanceCapacity);
        while (instanceCapacity < count) instanceCapacity *= 2;
        instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceStride, true);
        for (uint a = 0; a < 6; a++)
        {
            Rlgl.SetVertexAttribute(2 + a, 4, GlFloat, false, InstanceStride, (int)(a * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(2 + a);
            Rlgl.SetVertexAttributeDivisor(2 + a, 1);
        }
    }

    void DeleteGeometry()
    {
        if (positionVbo != 0) Rlgl.UnloadVertexBuffer(positionVbo);
        if (normalVbo != 0) Rlgl.UnloadVertexBuffer(normalVbo);
        if (indexEbo != 0) Rlgl.UnloadVertexBuffer(indexEbo);
        positionVbo = normalVbo = indexEbo = 0;
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        DeleteGeometry();
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.DisableVertexArray();
        Rlgl.UnloadVertexArray(vao);
        vao = instanceVbo = 0;
        instanceCapacity = 0;
    }
}
