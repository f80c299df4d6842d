using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// Scatters decoration prefabs over a box centred on itself, no two closer than <see cref="radius"/>, from a
/// seed of its own: the same settings give the same layout on every run and leave the game's random
/// sequence alone. Each point takes a prefab, a turn about the vertical and a scale from the same seed.
/// The decorations are created when the object wakes, as children at ground level (y = 0 locally);
/// a point inside any <see cref="DecorationKeepOut"/> of the scene stays empty.
/// </summary>
public sealed class DecorationScatter : Component, IContentChecked
{
    public List<Prefab> prefabs = new();
    /// <summary>Width (x) and depth (z) of the box.</summary>
    public Vector2 size = new(10f, 10f);
    public float radius = 2f;
    public int rejectionSamples = 30;
    public int seed;
    public float minScale = 1f;
    public float maxScale = 1f;
    public bool randomYaw = true;

    [ContentIgnore] public readonly List<GameObject> placed = new();

    public void CheckContent(ContentCheck check)
    {
        if (prefabs.Count == 0) check.Fail(nameof(prefabs), "expected at least one prefab");
        check.Positive(size.X, nameof(size));
        check.Positive(size.Y, nameof(size));
        check.Positive(radius, nameof(radius));
        check.Positive(minScale, nameof(minScale));
        if (!(maxScale >= minScale)) check.Fail(nameof(maxScale), "expected at least minScale");
        check.Range(rejectionSamples, 0, PoissonDiscSampler.MaxRejectionSamples, nameof(rejectionSamples));
        var cells = PoissonDiscSampler.CellsFor(radius, size);
        if (!(cells <= PoissonDiscSampler.MaxPlacedCells))
            check.Fail(nameof(radius), string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{radius} is too small for the box: room for {cells} decorations, at most {PoissonDiscSampler.MaxPlacedCells}"));
    }

    protected override void Awake()
    {
        if (prefabs.Count == 0) return;
        // The whole box: the acceptance disc reaches its corners.
        var points = PoissonDiscSampler.GeneratePoints(radius, size, rejectionSamples, seed, size.Length() * 0.5f + radius);
        var random = new Random(unchecked(seed * 31 + 7));
        var keepOuts = World.FindObjectsOfType<DecorationKeepOut>(includeInactive: true);
        foreach (var p in points)
        {
            // Drawn for every point, kept or not, so a keep-out moves no other decoration.
            var prefab = prefabs[random.Next(prefabs.Count)];
            var yaw = randomYaw ? (float)random.NextDouble() * MathF.Tau : 0f;
            var scale = minScale + (float)random.NextDouble() * (maxScale - minScale);
            var local = new Vector3(p.X - size.X * 0.5f, 0f, p.Y - size.Y * 0.5f);
            if (InKeepOut(keepOuts, Vector3.Transform(local, Transform.LocalToWorld))) continue;
            var go = prefab.Instantiate(World, Transform);
            go.Transform.LocalPosition = local;
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            go.Transform.LocalScale *= scale;
            placed.Add(go);
        }
    }

    static bool InKeepOut(IReadOnlyList<DecorationKeepOut> keepOuts, Vector3 at)
    {
        foreach (var k in keepOuts) if (k.Contains(at)) return true;
        return false;
    }
}
