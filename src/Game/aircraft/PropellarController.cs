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
            var mesh = renderer.Mesh;
            var diagonal = ((mesh.BoundsMax - mesh.BoundsMin) * renderer.size).Normalized();
            var world = child.TransformDirection(Vector3.Transform(diagonal, renderer.rotation)).Normalized();
            rotationAxies.Add((child, Vector3.Dot(world, MathEx.Up) > 0.1f ? MathEx.Forward : MathEx.Up));
        }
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
