using System.Numerics;
using Engine;
using Engine.Content;

/// <summary>How one formation of k + 1 drones is laid out: slots every <see cref="angleBetweenPositions"/> degrees from <see cref="angleOffset"/>.</summary>
public sealed class UAVPosValues
{
    public float positionAreaAngle;
    public float angleBetweenPositions = 90f;
    public float angleOffset;

    /// <summary>Slots this entry lays out.</summary>
    public int SlotCount => (int)MathF.Floor(positionAreaAngle / angleBetweenPositions) + 1;
}

/// <summary>
/// The formation around the player aircraft. Slot i is the aircraft's right axis times
/// <see cref="positionOffset"/>, turned about the world up axis by spacing × i + offset degrees (0°
/// right, 90° behind, 180° left), from the entry of <see cref="posValues"/> for the current number of
/// drones. Slots are worked out every frame and on demand.
/// </summary>
public sealed class AircraftUAVHandler : Component, IContentChecked
{
    public float positionOffset = 1f;
    public UAVPosValues[] posValues = Array.Empty<UAVPosValues>();
    public bool bIsDebug;
    /// <summary>Where the drone count comes from; by default the aircraft's assembly record.</summary>
    public AircraftProgress? aircraftProgressSO;

    [ContentIgnore] public int posValueIndex = -1;
    [ContentIgnore] public uint uavPositionIndex;
    [ContentIgnore] public int uavPositionCount;

    Vector3[] uavPositions = Array.Empty<Vector3>();
    Vector3[] localPositions = Array.Empty<Vector3>();
    Transform? aircraftTransform;

    public Vector3[] UAVPositions => uavPositions;
    public Transform? AircraftTransform { get => aircraftTransform; set => aircraftTransform = value; }

    public void CheckContent(ContentCheck check)
    {
        check.Range(positionOffset, 0f, 1000f, nameof(positionOffset));
        if (posValues.Length < AircraftUpgradeHelper.maxUAVCount)
            check.Fail(nameof(posValues), $"expected {AircraftUpgradeHelper.maxUAVCount} entries (for 1 to {AircraftUpgradeHelper.maxUAVCount} drones), got {posValues.Length}");
        for (var k = 0; k < posValues.Length; k++)
        {
            var e = posValues[k];
            var field = $"{nameof(posValues)}[{k}]";
            if (e == null) { check.Fail(field, "expected an entry"); continue; }
            if (!(e.angleBetweenPositions > 0f)) check.Fail(field + "." + nameof(e.angleBetweenPositions), "expected more than 0 degrees");
            if (!(e.positionAreaAngle >= 0f)) check.Fail(field + "." + nameof(e.positionAreaAngle), "expected 0 or more degrees");
            if (e.SlotCount < k + 1) check.Fail(field, $"lays out {e.SlotCount} slots, expected at least {k + 1}");
        }
    }

    protected override void Awake()
    {
        aircraftTransform = GetComponentInParent<Aircraft>()?.Transform;
        PrepareProperties();
    }

    protected override void Start()
    {
        aircraftTransform ??= GameManager.instance?.PlayerAircraft?.Transform;
        CalculateUAVPositions();
    }

    int DroneCount()
    {
        var progress = aircraftProgressSO ?? GetComponentInParent<AircraftDataManager>()?.Progress;
        return progress?.uavTypes.Count ?? 0;
    }

    /// <summary>Picks the entry for the number of drones in the record and sizes the slots.</summary>
    public void PrepareProperties()
    {
        posValueIndex = DroneCount() - 1;
        uavPositionCount = 0;
        if (posValueIndex >= 0 && posValueIndex < posValues.Length && posValues[posValueIndex] is { angleBetweenPositions: > 0f } entry)
            uavPositionCount = entry.SlotCount;
        if (uavPositions.Length != uavPositionCount)
        {
            uavPositions = new Vector3[uavPositionCount];
            localPositions = new Vector3[uavPositionCount];
        }
    }

    protected override void Update()
    {
        if (uavPositionCount > 0) CalculateUAVPositions();
    }

    public void CalculateUAVPositions()
    {
        if (aircraftTransform == null || uavPositionCount == 0) return;
        var entry = posValues[posValueIndex];
        var origin = aircraftTransform.Position;
        var right = aircraftTransform.Right * positionOffset;
        var toLocal = Quaternion.Inverse(aircraftTransform.Rotation);
        for (var i = 0; i < uavPositionCount; i++)
        {
            var offset = WeaponMath.RotateAboutUp(right, entry.angleBetweenPositions * i + entry.angleOffset);
            uavPositions[i] = origin + offset;
            localPositions[i] = Vector3.Transform(offset, toLocal);
        }
    }

    /// <summary>Slot <paramref name="index"/> in the world; a slot the formation does not have is the aircraft's own position.</summary>
    public Vector3 GetUAVPositionByIndex(int index)
    {
        if (index >= 0 && index < uavPositionCount) return uavPositions[index];
        return aircraftTransform?.Position ?? Vector3.Zero;
    }

    /// <summary>Slot <paramref name="index"/> in the aircraft's own space (zero when there is no such slot).</summary>
    public Vector3 GetLocalUVAPositionByIndex(int index) => index >= 0 && index < uavPositionCount ? localPositions[index] : Vector3.Zero;

    /// <summary>The next slot index; counts up on every call.</summary>
    public uint GetPositionIndex() => uavPositionIndex++;
}
