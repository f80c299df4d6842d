using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Rendering;
using EngineMesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// <summary>
/// Groups the frame's mesh draws into instanced batches by (mesh, shader kind); proximity glows also split
/// by material because their glow centre is a material property. Each batch keeps every instance with
/// its bounding sphere, then the camera's copy (frustum-culled, far to near for see-through kinds) and
/// the sun's copy (culled to the shadow box) are cut from it; opaque batches go near to far. Opaque
/// instances the camera sees only a few pixels wide go to a second list drawn with the mesh's coarse copy.
/// Software renderers shade vertices on one thread, so culling and coarse copies are what keep a busy level
/// affordable there. Batches and their arrays live across frames, so a steady frame allocates nothing.
/// </summary>
sealed class MeshBatches
{
    const int F = GpuMesh.InstanceFloats;
    const int InitialInstances = 16, Growth = 4;

    public sealed class Batch
    {
        public required EngineMesh Mesh;
        public required ShaderKind Kind;
        public Material? Material;
        /// <summary>The mesh's coarse copy, for the shadow pass and for instances drawn small; null when it has none.</summary>
        public EngineMesh? Coarse;
        /// <summary>Every instance of the frame, with world bounding spheres (centre, radius).</summary>
        public float[] All = new float[F * InitialInstances];
        public Vector4[] Spheres = new Vector4[InitialInstances];
        public int AllCount;
        /// <summary>Instances the camera sees, in draw order.</summary>
        public float[] Data = new float[F * InitialInstances];
        public int Count;
        /// <summary>Visible opaque instances small on screen, drawn with <see cref="Coarse"/>.</summary>
        public float[] SmallData = new float[F * InitialInstances];
        public int SmallCount;
        /// <summary>Instances inside the shadow box (opaque lit batches only).</summary>
        public float[] ShadowData = new float[F * InitialInstances];
        public int ShadowCount;
        public int Frame = -1;
        /// <summary>Farthest visible instance from the camera (see-through passes draw far batches first).</summary>
        public float Depth;
        /// <summary>
        /// The least far reach (distance plus radius) of a visible instance: opaque passes draw the batch
        /// whose nearest thing ends closest first, so the depth test spares the pixels behind it, and a
        /// ground that spans the view, near as its edge may be, comes after what stands on it.
        /// </summary>
        public float Reach;
    }

    readonly record struct Key(EngineMesh Mesh, ShaderKind Kind, Material? Material)
    {
        public bool Equals(Key other) =>
            ReferenceEquals(Mesh, other.Mesh) && Kind == other.Kind && ReferenceEquals(Material, other.Material);

        public override int GetHashCode() =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), (int)Kind, Material == null ? 0 : RuntimeHelpers.GetHashCode(Material));
    }

    readonly CoarseMeshes coarse;
    readonly Dictionary<Key, Batch> batches = new();
    readonly List<Batch>[] byKind = { new(), new(), new(), new() };
    readonly List<Key> stale = new();
    float[] sortKeys = new float[64];
    int[] sortOrder = new int[64];
    float[] sortScratch = new float[F * 64];
    int frame;

    /// <summary>World bounds of this frame's opaque lit meshes (empty when min &gt; max): the shadow map need cover no more.</summary>
    public Vector3 LitMin, LitMax;

    /// <summary>Instances submitted and instances the camera kept, for the frame report.</summary>
    public int Submitted, Visible;

    public MeshBatches(CoarseMeshes coarse) => this.coarse = coarse;

    /// <summary>This frame's batches of one kind.</summary>
    public List<Batch> Of(ShaderKind kind) => byKind[(int)kind];

    public void Build(RenderQueue queue)
    {
        frame++;
        Submitted = 0;
        foreach (var list in byKind) list.Clear();
        LitMin = new Vector3(float.MaxValue);
        LitMax = new Vector3(float.MinValue);
        var draws = CollectionsMarshal.AsSpan(queue.Meshes);
        for (var i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            if (d.Mesh == null || d.Mesh.IndexCount <= 0) continue;
            var kind = d.Material?.shader ?? ShaderKind.Lit;
            if (kind != ShaderKind.ProximityGlow && d.Color.A <= 0.001f) continue;
            // A see-through tint on an opaque material still needs blending and depth sorting.
            if (kind == ShaderKind.Lit && d.Color.A < 0.999f) kind = ShaderKind.Transparent;
            var key = new Key(d.Mesh, kind, kind == ShaderKind.ProximityGlow ? d.Material : null);
            if (!batches.TryGetValue(key, out var b))
            {
                b = new Batch { Mesh = d.Mesh, Kind = kind, Material = key.Material, Coarse = coarse.Of(d.Mesh) };
                DrawCaches.Filled();
                batches.Add(key, b);
            }
            if (b.Frame != frame)
            {
                b.Frame = frame;
                b.AllCount = 0;
                byKind[(int)kind].Add(b);
            }
            var sphere = Append(b, d);
            Submitted++;
            if (kind == ShaderKind.Lit)
            {
                var r = new Vector3(sphere.W);
                var c = new Vector3(sphere.X, sphere.Y, sphere.Z);
                LitMin = Vector3.Min(LitMin, c - r);
                LitMax = Vector3.Max(LitMax, c + r);
            }
        }
        if ((frame & 1023) == 0) DropStale();
    }

    /// <summary>
    /// Cuts each batch's camera copy; see-through batches are ordered far to near, inside and across batches.
    /// An opaque instance whose bounding radius is under <paramref name="smallBelow"/> times its distance
    /// goes to the batch's small list when the mesh has a coarse copy.
    /// </summary>
    public void CullForCamera(in Frustum frustum, Vector3 cameraPosition, float smallBelow)
    {
        Visible = 0;
        foreach (var list in byKind)
            foreach (var b in list)
            {
                var split = b.Coarse != null && b.Kind is ShaderKind.Lit or ShaderKind.Unlit ? smallBelow : 0f;
                b.Count = Cull(b, frustum, ref b.Data, cameraPosition, out b.Reach, split, out b.SmallCount);
                Visible += b.Count + b.SmallCount;
                b.Depth = 0f;
                for (var i = 0; i < b.Count; i++)
                    b.Depth = MathF.Max(b.Depth, Vector3.DistanceSquared(Translation(b.Data, i), cameraPosition));
            }
        SortByReach(byKind[(int)ShaderKind.Lit]);
        SortByReach(byKind[(int)ShaderKind.Unlit]);
        var transparent = byKind[(int)ShaderKind.Transparent];
        foreach (var b in transparent) SortBackToFront(b, cameraPosition);
        SortByDepth(transparent);
        SortByDepth(byKind[(int)ShaderKind.ProximityGlow]);
    }

    /// <summary>
    /// Cuts the shadow casters' copy: opaque lit instances inside the light's box whose shadow can fall where
    /// the camera looks. A shadow runs from the caster away from the sun (<paramref name="sunDir"/> points
    /// at it) down to the ground at y = 0; the sphere around that stretch must meet the camera's frustum.
    /// The light box is fit around a sphere holding the view, far more than the view itself.
    /// </summary>
    public void CullForShadow(in Frustum lightBox, in Frustum camera, Vector3 sunDir)
    {
        foreach (var b in byKind[(int)ShaderKind.Lit])
        {
            if (b.ShadowData.Length < b.AllCount * F) b.ShadowData = new float[b.All.Length];
            var n = 0;
            for (var i = 0; i < b.AllCount; i++)
            {
                var sphere = b.Spheres[i];
                if (!lightBox.Intersects(sphere) || !camera.Intersects(ShadowReach(sphere, sunDir))) continue;
                Array.Copy(b.All, i * F, b.ShadowData, n * F, F);
                n++;
            }
            b.ShadowCount = n;
        }
    }

    /// <summary>A sphere holding the caster and the stretch of its shadow down to the ground.</summary>
    static Vector4 ShadowReach(Vector4 sphere, Vector3 sunDir)
    {
        // A low sun throws shadows far: below this height the stretch is left unbounded (the light box cuts it).
        if (sunDir.Y < 0.1f) return new Vector4(sphere.X, sphere.Y, sphere.Z, float.PositiveInfinity);
        // Sweeping the whole sphere until its top reaches the ground covers every shadow ray it can throw.
        var length = MathF.Max(0f, sphere.Y + sphere.W) / sunDir.Y;
        var centre = new Vector3(sphere.X, sphere.Y, sphere.Z) - sunDir * (length * 0.5f);
        return new Vector4(centre, sphere.W + length * 0.5f);
    }

    /// <summary>Copies the instances inside <paramref name="frustum"/> into <paramref name="into"/>, or into the
    /// batch's small list those whose radius is under <paramref name="smallBelow"/> times their distance.</summary>
    static int Cull(Batch b, in Frustum frustum, ref float[] into, Vector3 eye, out float reach, float smallBelow, out int small)
    {
        if (into.Length < b.AllCount * F) into = new float[b.All.Length];
        if (smallBelow > 0f && b.SmallData.Length < b.AllCount * F) b.SmallData = new float[b.All.Length];
        reach = float.MaxValue;
        var n = 0;
        small = 0;
        for (var i = 0; i < b.AllCount; i++)
        {
            var sphere = b.Spheres[i];
            if (!frustum.Intersects(sphere)) continue;
            var distance = Vector3.Distance(new Vector3(sphere.X, sphere.Y, sphere.Z), eye);
            reach = MathF.Min(reach, distance + sphere.W);
            if (sphere.W < smallBelow * distance)
            {
                Array.Copy(b.All, i * F, b.SmallData, small * F, F);
                small++;
                continue;
            }
            Array.Copy(b.All, i * F, into, n * F, F);
            n++;
        }
        return n;
    }

    static Vector3 Translation(float[] data, int i) => new(data[i * F + 12], data[i * F + 13], data[i * F + 14]);

    /// <summary>Stores the instance and returns its world bounding sphere.</summary>
    static Vector4 Append(Batch b, in MeshDraw d)
    {
        // Growing four-fold: a battle that builds up reaches its size in a few steps, early, not a frame now and then.
        if ((b.AllCount + 1) * F > b.All.Length)
        {
            Array.Resize(ref b.All, b.All.Length * Growth);
            DrawCaches.Filled();
            // The camera's, the small and the shadow copies are cut from these every frame: they grow with
            // them, in a frame where the level's things multiply, not in a later one where only the camera turned.
            b.Data = new float[b.All.Length];
            b.SmallData = new float[b.All.Length];
            b.ShadowData = new float[b.All.Length];
        }
        if (b.AllCount + 1 > b.Spheres.Length)
        {
            Array.Resize(ref b.Spheres, b.Spheres.Length * Growth);
            DrawCaches.Filled();
        }
        var o = b.AllCount * F;
        var data = b.All;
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

        // Rows of the matrix are the images of the local axes: the longest one bounds the scale.
        var mesh = d.Mesh;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        var scale = MathF.Sqrt(MathF.Max(MathF.Max(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
            m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
            m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
        var sphere = new Vector4(centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
        b.Spheres[b.AllCount] = sphere;
        b.AllCount++;
        return sphere;
    }

    /// <summary>Reorders one batch's visible instances far to near by their origin's distance to the camera.</summary>
    void SortBackToFront(Batch b, Vector3 cameraPosition)
    {
        var n = b.Count;
        if (n < 2) return;
        if (sortKeys.Length < n)
        {
            sortKeys = new float[n * 2];
            sortOrder = new int[n * 2];
            DrawCaches.Filled();
        }
        if (sortScratch.Length < b.Data.Length)
        {
            sortScratch = new float[b.Data.Length];
            DrawCaches.Filled();
        }
        for (var i = 0; i < n; i++)
        {
            sortKeys[i] = -Vector3.DistanceSquared(Translation(b.Data, i), cameraPosition);
            sortOrder[i] = i;
        }
        Array.Sort(sortKeys, sortOrder, 0, n);
        for (var i = 0; i < n; i++) Array.Copy(b.Data, sortOrder[i] * F, sortScratch, i * F, F);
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

    /// <summary>Near first, by <see cref="Batch.Reach"/>; insertion sort, as the lists are short.</summary>
    static void SortByReach(List<Batch> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Reach > item.Reach) { list[j + 1] = list[j]; j--; }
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
        // Retiring batches changes the cache (and may grow the list of them): no steady frame.
        if (stale.Count > 0) DrawCaches.Filled();
    }
}
