using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using EngineMesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>
/// Groups the frame's mesh draws into instanced batches by (mesh, shader kind); boundary walls also split
/// by material because their glow centre is a material property. Batches and their instance arrays
/// live across frames, so a steady frame allocates nothing.
/// </summary>
sealed class MeshBatches
{
    public const int KindCount = 4;

    public sealed class Batch
    {
        public required EngineMesh Mesh;
        public required ShaderKind Kind;
        public Material? Material;
        public float[] Data = new float[GpuMesh.InstanceFloats * 16];
        public int Count;
        public int Frame = -1;
        /// <summary>Farthest instance from the camera (transparent passes draw far batches first).</summary>
        public float Depth;
    }

    readonly record struct Key(EngineMesh Mesh, ShaderKind Kind, Material? Material)
    {
        public bool Equals(Key other) =>
            ReferenceEquals(Mesh, other.Mesh) && Kind == other.Kind && ReferenceEquals(Material, other.Material);

        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), (int)Kind, Material == null ? 0 : RuntimeHelpers.GetHashCode(Material));
    }

    readonly Dictionary<Key, Batch> batches = new();
    readonly List<Batch>[] byKind = { new(), new(), new(), new() };
    readonly List<Key> stale = new();
    float[] sortKeys = new float[64];
    int[] sortOrder = new int[64];
    float[] sortScratch = new float[GpuMesh.InstanceFloats * 64];
    int frame;

    /// <summary>World bounds of this frame's opaque lit meshes (empty when min &gt; max): the shadow map need cover no more.</summary>
    public Vector3 LitMin, LitMax;

    /// <summary>This frame's batches of one kind, in draw order.</summary>
    public List<Batch> Of(ShaderKind kind) => byKind[(int)kind];

    public void Build(RenderQueue queue, Vector3 cameraPosition)
    {
        frame++;
        foreach (var list in byKind) list.Clear();
        LitMin = new Vector3(float.MaxValue);
        LitMax = new Vector3(float.MinValue);
        var draws = CollectionsMarshal.AsSpan(queue.Meshes);
        for (var i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            if (d.Mesh == null || d.Mesh.IndexCount <= 0) continue;
            var kind = d.Material?.shader ?? ShaderKind.Lit;
            if (kind != ShaderKind.Boundary && d.Color.A <= 0.001f) continue;
            // A see-through tint on an opaque material still needs blending and depth sorting.
            if (kind == ShaderKind.Lit && d.Color.A < 0.999f) kind = ShaderKind.Transparent;
            var key = new Key(d.Mesh, kind, kind == ShaderKind.Boundary ? d.Material : null);
            if (!batches.TryGetValue(key, out var b))
            {
                b = new Batch { Mesh = d.Mesh, Kind = kind, Material = key.Material };
                batches.Add(key, b);
            }
            if (b.Frame != frame)
            {
                b.Frame = frame;
                b.Count = 0;
                b.Depth = 0f;
                byKind[(int)kind].Add(b);
            }
            Append(b, d, cameraPosition);
            if (kind == ShaderKind.Lit) GrowBounds(d);
        }
        var transparent = byKind[(int)ShaderKind.Transparent];
        foreach (var b in transparent) SortBackToFront(b, cameraPosition);
        SortByDepth(transparent);
        SortByDepth(byKind[(int)ShaderKind.Boundary]);
        if ((frame & 1023) == 0) DropStale();
    }

    static void Append(Batch b, in MeshDraw d, Vector3 cameraPosition)
    {
        var need = (b.Count + 1) * GpuMesh.InstanceFloats;
        if (need > b.Data.Length) Array.Resize(ref b.Data, b.Data.Length * 2);
        var o = b.Count * GpuMesh.InstanceFloats;
        var data = b.Data;
        ref readonly var m = ref d.World;
        data[o + 0] = m.M11; data[o + 1] = m.M12; data[o + 2] = m.M13; data[o + 3] = m.M14;
        data[o + 4] = m.M21; data[o + 5] = m.M22; data[o + 6] = m.M23; data[o + 7] = m.M24;
        data[o + 8] = m.M31; data[o + 9] = m.M32; data[o + 10] = m.M33; data[o + 11] = m.M34;
        data[o + 12] = m.M41; data[o + 13] = m.M42; data[o + 14] = m.M43; data[o + 15] = m.M44;
        data[o + 16] = d.Color.R; data[o + 17] = d.Color.G; data[o + 18] = d.Color.B; data[o + 19] = d.Color.A;
        var mat = d.Material;
        var e = mat?.emission ?? Engine.Color.Black;
        data[o + 20] = e.R; data[o + 21] = e.G; data[o + 22] = e.B;
        data[o + 23] = mat?.gloss ?? 0.2f;
        b.Count++;
        var depth = Vector3.DistanceSquared(new Vector3(m.M41, m.M42, m.M43), cameraPosition);
        if (depth > b.Depth) b.Depth = depth;
    }

    void GrowBounds(in MeshDraw d)
    {
        var mesh = d.Mesh;
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        ref readonly var m = ref d.World;
        var c = Vector3.Transform(centre, m);
        // Extent of a transformed box: each world axis gathers the absolute matrix entries.
        var e = new Vector3(
            half.X * MathF.Abs(m.M11) + half.Y * MathF.Abs(m.M21) + half.Z * MathF.Abs(m.M31),
            half.X * MathF.Abs(m.M12) + half.Y * MathF.Abs(m.M22) + half.Z * MathF.Abs(m.M32),
            half.X * MathF.Abs(m.M13) + half.Y * MathF.Abs(m.M23) + half.Z * MathF.Abs(m.M33));
        LitMin = Vector3.Min(LitMin, c - e);
        LitMax = Vector3.Max(LitMax, c + e);
    }

    /// <summary>Reorders one batch's instances far to near by their origin's distance to the camera.</summary>
    void SortBackToFront(Batch b, Vector3 cameraPosition)
    {
        var n = b.Count;
        if (n < 2) return;
        if (sortKeys.Length < n)
        {
            sortKeys = new float[n * 2];
            sortOrder = new int[n * 2];
        }
        if (sortScratch.Length < b.Data.Length) sortScratch = new float[b.Data.Length];
        for (var i = 0; i < n; i++)
        {
            var o = i * GpuMesh.InstanceFloats;
            sortKeys[i] = -Vector3.DistanceSquared(new Vector3(b.Data[o + 12], b.Data[o + 13], b.Data[o + 14]), cameraPosition);
            sortOrder[i] = i;
        }
        Array.Sort(sortKeys, sortOrder, 0, n);
        for (var i = 0; i < n; i++)
            Array.Copy(b.Data, sortOrder[i] * GpuMesh.InstanceFloats, sortScratch, i * GpuMesh.InstanceFloats, GpuMesh.InstanceFloats);
        (b.Data, sortScratch) = (sortScratch, b.Data);
    }

    /// <summary>Far first; insertion sort because the list is short and usually already in order.</summary>
    static void SortByDepth(List<Batch> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Depth < item.Depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    /// <summary>Forgets batches unused for a while, so meshes built and thrown away by the game can be collected.</summary>
    void DropStale()
    {
        stale.Clear();
        foreach (var (key, b) in batches)
            if (frame - b.Frame > 600) stale.Add(key);
        foreach (var key in stale) batches.Remove(key);
    }
}
