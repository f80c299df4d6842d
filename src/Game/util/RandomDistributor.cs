using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>
/// Scatters empty marker objects under itself by Poisson-disc sampling: when created it computes the points
/// (centred on itself, at half its own world height), on its first frame it creates one marker per point,
/// named after its parent (or itself at the scene root) and the point's number.
/// </summary>
public sealed class RandomDistributor : Component, IContentChecked
{
    /// <summary>Only for editing tools.</summary>
    public float displayRadius = 1f;
    public Vector2 sampleRegion = new(1f, 1f);
    public float radius = 1f;
    public float acceptanceRadius = 1f;
    public int rejectionSamples = 30;
    public int seed;

    [ContentIgnore] public List<Vector3> poissonPoints3D = new();
    [ContentIgnore] public List<GameObject> poissonPointsGO = new();

    /// <summary>Number of points of the latest distributor to run.</summary>
    static readonly WorldLocal<int> pointCount = new(nameof(randomPointCount));
    public static int randomPointCount { get => pointCount.Value; set => pointCount.Value = value; }

    public float PoissonRadius => radius;

    public float AcceptanceRadius => acceptanceRadius;

    public List<Vector3> PoissonPoints3D => poissonPoints3D;

    public List<GameObject> PoissonPointsGO => poissonPointsGO;

    public void CheckContent(ContentCheck check)
    {
        check.Positive(radius, nameof(radius));
        check.Positive(sampleRegion.X, nameof(sampleRegion));
        check.Positive(sampleRegion.Y, nameof(sampleRegion));
        check.Range(rejectionSamples, 0, PoissonDiscSampler.MaxRejectionSamples, nameof(rejectionSamples));
        // One object stands on each point.
        var cells = PoissonDiscSampler.CellsFor(radius, sampleRegion);
        if (!(cells <= PoissonDiscSampler.MaxPlacedCells))
            check.Fail(nameof(radius), string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{radius} is too small for the region: room for {cells} points, at most {PoissonDiscSampler.MaxPlacedCells}"));
    }

    protected override void Awake() => GenerateRandomPoints();

    protected override void Start() => PopulatePositionGO();

    public void GenerateRandomPoints()
    {
        poissonPoints3D.Clear();
        var points = PoissonDiscSampler.GeneratePoints(radius, sampleRegion, rejectionSamples, seed, acceptanceRadius);
        randomPointCount = points.Count;
        var height = Transform.Position.Y;
        foreach (var p in points) poissonPoints3D.Add(new Vector3(p.X - sampleRegion.X / 2f, height / 2f, p.Y - sampleRegion.Y / 2f));
    }

    public void PopulatePositionGO()
    {
        var owner = Transform.Parent?.GameObject.Name ?? GameObject.Name;
        for (var i = 0; i < poissonPoints3D.Count; i++)
        {
            var marker = World.CreateObject(string.Format(CultureInfo.InvariantCulture, "{0}__ Pos_{1}", owner, i), Transform);
            marker.Transform.LocalPosition = poissonPoints3D[i];
            poissonPointsGO.Add(marker);
        }
    }
}
