using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Spins propellers and rotors: each child with a mesh turns about its own axis, chosen from its shape
/// (an upright disc on a nose turns about forward, a flat rotor about up). Degrees per frame.
/// </summary>
public sealed class PropellarController : Component
{
    public float rotationSpeed = 15f;
    public Vector3 rotationAxis = new(0, 0, 1);
    public bool bIsParent = true;
    public Transform? propellarParent;
    public bool bPlacedByDesigner;

    [ContentIgnore] public bool bCanRotate;
    readonly List<(Transform Child, Vector3 Axis)> rotationAxies = new();

    public Transform? PropellarParent
    {
        get => propellarParent;
        set { propellarParent = value; ReadAxes(); }
    }

    protected override void Start()
    {
        propellarParent ??= Transform;
        ReadAxes();
        if (Transform.Position.Y > 1f) bCanRotate = true;
    }

    void ReadAxes()
    {
        rotationAxies.Clear();
        if (propellarParent == null) return;
        for (var i = 0; i < propellarParent.ChildCount; i++)
        {
            var child = propellarParent.GetChild(i);
            var renderer = child.GameObject.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            // The mesh's own bounding box, as the renderer shapes it: where the child is placed or turned does
            // not change which way its blade stands (the crossed blade of a nose propeller is turned 90° about
            // z and still spins about forward), and a box's sides are never negative.
            var diagonal = MeshBoxSize(renderer).Normalized();
            rotationAxies.Add((child, Vector3.Dot(diagonal, MathEx.Up) > 0.1f ? MathEx.Forward : MathEx.Up));
        }
    }

    /// <summary>Size of the axis-aligned box around the primitive after the renderer's own size and rotation.</summary>
    static Vector3 MeshBoxSize(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh;
        var e = (mesh.BoundsMax - mesh.BoundsMin) * renderer.size;
        var m = Matrix4x4.CreateFromQuaternion(renderer.rotation);
        return new Vector3(
            MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
            MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
            MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));
    }

    protected override void OnEnable()
    {
        if (bPlacedByDesigner) return;
        EventManager.OnUpgradeStart += AircraftLandedHandler;
        EventManager.OnUpgradeEnd += AircraftTakeOffHandler;
    }

    protected override void OnDisable()
    {
        if (bPlacedByDesigner) return;
        EventManager.OnUpgradeStart -= AircraftLandedHandler;
        EventManager.OnUpgradeEnd -= AircraftTakeOffHandler;
    }

    public void AircraftLandedHandler() => bCanRotate = false;

    public void AircraftTakeOffHandler() => bCanRotate = true;

    protected override void Update()
    {
        if (!bCanRotate) return;
        if (!bIsParent)
        {
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(rotationAxis.Normalized(), rotationSpeed * MathEx.Deg2Rad);
            return;
        }
        foreach (var (child, axis) in rotationAxies)
            child.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, rotationSpeed * MathEx.Deg2Rad);
    }

    public int AxisCount => rotationAxies.Count;

    public Vector3 AxisOf(int index) => rotationAxies[index].Axis;
}
