using System.Collections;
using Engine;

/// <summary>
/// Spawns the drones the aircraft's record lists, shortly after the level starts (once the aircraft is
/// assembled); a record without drones switches the base off until a card adds one.
/// </summary>
public sealed class UAVDataManager : Component
{
    /// <summary>The record to read; by default the level's copy on the aircraft's assembly.</summary>
    public AircraftProgress? aircraftProgressSO;
    public float spawnDelay = 0.1f;

    UAVBaseManager? baseManager;
    AircraftUAVHandler? handler;

    public AircraftProgress? AircraftProgressSO => aircraftProgressSO ?? GetComponentInParent<AircraftDataManager>()?.Progress;

    protected override void Awake()
    {
        baseManager = GetComponent<UAVBaseManager>();
        handler = GetComponent<AircraftUAVHandler>();
    }

    protected override void Start() => StartCoroutine(CO_Spawn());

    IEnumerator CO_Spawn()
    {
        yield return new WaitForSeconds(spawnDelay);
        var types = AircraftProgressSO?.uavTypes;
        if (baseManager == null || types == null || types.Count == 0)
        {
            if (baseManager == null || baseManager.uavSpawnedCnt == 0) GameObject.SetActive(false);
            yield break;
        }
        baseManager.UAVSpawnCount = (uint)types.Count;
        // A card may already have added one; only the rest of the list is new.
        for (var i = baseManager.uavSpawnedCnt; i < types.Count; i++)
        {
            baseManager.SpawnUAVType = types[i];
            baseManager.SpawnUAV();
        }
        handler?.PrepareProperties();
        handler?.CalculateUAVPositions();
    }
}
