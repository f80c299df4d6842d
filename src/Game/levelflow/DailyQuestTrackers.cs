using System.Collections;
using Engine;
using Engine.Content;

public enum ETrackType
{
    ETT_None = 0,
    ETT_Unit_Human = 1,
    ETT_Unit_Mech = 2,
    ETT_Unit_Aircraft = 3,
    ETT_Building = 4,
    ETT_Tower = 5,
    ETT_HQ = 6,
}

public enum EMiscTrakerType
{
    EMTT_None = 0,
    EMTT_Flight = 1,
}

/// <summary>Counts into the level's quest data from the health on its own object (the level settings' data when not set).</summary>
public abstract class DailyQuestTrackerBase : Component
{
    public InGameQuestDataSO? inGameQuestDataSO;
    [ContentIgnore] public bool bIsSubscribeToEvent;

    HealthComponent? health;

    protected InGameQuestDataSO? QuestData => inGameQuestDataSO ??= GeneralSettings.instance?.inGameQuestDataSO as InGameQuestDataSO;

    // At waking, when a pool builds its objects during the load, so a pooled unit's first life adds no handler.
    protected override void Awake()
    {
        health = GetComponent<HealthComponent>();
        if (health == null) return;
        health.OnDeath += OwnerOnDeathHandler;
        bIsSubscribeToEvent = true;
    }

    protected override void OnDestroy()
    {
        if (health != null && bIsSubscribeToEvent) health.OnDeath -= OwnerOnDeathHandler;
        bIsSubscribeToEvent = false;
    }

    protected virtual void OwnerOnDeathHandler() { }
}

/// <summary>
/// Counts the death of its object by kind: units, mechs, aircraft, buildings, towers, headquarters (which
/// also counts a played level). Templates serve both sides, so only the enemy's losses count: an object
/// whose tag names the player is skipped.
/// </summary>
public sealed class DailyQuestKillTracker : DailyQuestTrackerBase
{
    public ETrackType trackType = ETrackType.ETT_None;

    public void SetTrackType(ETrackType type) => trackType = type;

    protected override void OwnerOnDeathHandler()
    {
        if (GameObject.Tag.Contains("Player", StringComparison.Ordinal)) return;
        var data = QuestData;
        if (data == null) return;
        switch (trackType)
        {
            case ETrackType.ETT_Unit_Human: data.IncreasePropertyByType("Land", 1); break;
            case ETrackType.ETT_Unit_Mech: data.IncreasePropertyByType("Mech", 1); break;
            case ETrackType.ETT_Unit_Aircraft: data.IncreasePropertyByType("Aircraft", 1); break;
            case ETrackType.ETT_Building: data.IncreasePropertyByType("Building", 1); break;
            case ETrackType.ETT_Tower: data.IncreasePropertyByType("Tower", 1); break;
            case ETrackType.ETT_HQ:
                data.IncreasePropertyByType("HQ", 1);
                data.IncreasePropertyByType("Played Level", 1);
                break;
        }
    }
}

/// <summary>
/// On the player aircraft: from each take-off until the landing (or a crash reset), adds the aircraft's
/// speed to "Flight" once a second, up to the daily quests' cap within one level.
/// </summary>
public sealed class DailyQuestMiscTracker : DailyQuestTrackerBase
{
    public const string Flight = "Flight";

    public EMiscTrakerType mictTrackerType = EMiscTrakerType.EMTT_Flight;
    public DailyQuestMetaData? dailyQuestMetaDataSO;

    readonly WaitForSeconds second = new(1f);
    Routine? flightRoutine;
    float speed = -1f;

    protected override void OnEnable()
    {
        if (mictTrackerType != EMiscTrakerType.EMTT_Flight) return;
        EventManager.OnAircraftTakeOff += AircraftTakeOffHandler;
        EventManager.OnAircraftLandingStarted += StopFlight;
        EventManager.OnUpgradeStart += StopFlight;
    }

    protected override void OnDisable()
    {
        EventManager.OnAircraftTakeOff -= AircraftTakeOffHandler;
        EventManager.OnAircraftLandingStarted -= StopFlight;
        EventManager.OnUpgradeStart -= StopFlight;
        StopFlight();
    }

    void AircraftTakeOffHandler()
    {
        StopFlight();
        if (speed < 0f) speed = GetComponent<AircraftController>()?.MovementSpeed ?? 0f;
        flightRoutine = StartCoroutine(CO_CountFlight());
    }

    void StopFlight()
    {
        if (flightRoutine != null) StopCoroutine(flightRoutine);
        flightRoutine = null;
    }

    IEnumerator CO_CountFlight()
    {
        var cap = dailyQuestMetaDataSO?.MaxFlightRecordDistanceInMeters ?? 100000;
        while (true)
        {
            var data = QuestData;
            if (data == null) yield break;
            var flown = data.GetPropertyByType(Flight);
            if (flown >= cap)
            {
                data.IncreasePropertyByType(Flight, cap, false);
                flightRoutine = null;
                Enabled = false;
                yield break;
            }
            data.IncreasePropertyByType(Flight, Math.Min((int)speed, cap - flown));
            yield return second;
        }
    }
}
