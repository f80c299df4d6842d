using Engine;

/// <summary>
/// The process-wide hub of game-flow moments. Handlers run synchronously in subscription order over the
/// list as it was when the raise began (a delegate is immutable, so reading the field once is the
/// snapshot); subscribing twice runs twice; unsubscribing removes the most recent match. The lists
/// outlive scenes, so every subscriber removes exactly what it added when disabled.
/// Some raise operations are named after the moment, not the event: <see cref="AircraftLandedEvent"/>
/// raises <see cref="OnUpgradeStart"/>, <see cref="AircraftTakeOffStartEvent"/> raises
/// <see cref="OnUpgradeEnd"/>, <see cref="AircraftTakeOffEndEvent"/> raises <see cref="OnAircraftTakeOff"/>.
/// </summary>
public static class EventManager
{
    public static event Action? OnSceneStart;
    public static event Action? OnSceneEnd;
    public static event Action? OnWin;
    public static event Action? OnLose;
    public static event Action? OnUpgradeStart;
    public static event Action? OnUpgradeEnd;
    public static event Action? OnPrepareForTakeOff;
    public static event Action? OnAircraftTakeOff;
    public static event Action? OnAircraftLandingStarted;
    public static event Action? OnAircraftDeath;
    public static event Action? OnAircraftReset;
    public static event Action? OnPlayerLeadBuildingBuilded;
    public static event Action? OnPlayerGatheredResourcesDecreased;
    public static event Action<int>? OnNotEnoughResourceToUpgrade;
    public static event Action? OnPlayerLevelUp;
    public static event Action? OnPlayerMadeAChoice;
    /// <summary>Carries the new coin total, not the change.</summary>
    public static event Action<int>? OnMetaUICoinAmountChanged;
    /// <summary>Carries the new key total, not the change.</summary>
    public static event Action<int>? OnMetaUIKeyAmountChanged;
    public static event Action? OnResetDailyProgress;

    public static void SceneStartEvent() => OnSceneStart?.Invoke();
    public static void SceneEndEvent() => OnSceneEnd?.Invoke();
    public static void WinEvent() => OnWin?.Invoke();
    public static void LoseEvent() => OnLose?.Invoke();
    public static void AircraftLandedEvent() => OnUpgradeStart?.Invoke();
    public static void AircraftTakeOffStartEvent() => OnUpgradeEnd?.Invoke();
    public static void PrepareForTakeOffEvent() => OnPrepareForTakeOff?.Invoke();
    public static void AircraftTakeOffEndEvent() => OnAircraftTakeOff?.Invoke();
    public static void AircraftStartedLandingEvent() => OnAircraftLandingStarted?.Invoke();
    public static void AircraftDeathEvent() => OnAircraftDeath?.Invoke();
    public static void AircraftResetEvent() => OnAircraftReset?.Invoke();
    public static void LeadBuildingBuildedEvent() => OnPlayerLeadBuildingBuilded?.Invoke();
    public static void PlayerResourceDecreasedEvent() => OnPlayerGatheredResourcesDecreased?.Invoke();
    public static void NotEnoughResourceToUpgradeEvent(int index) => OnNotEnoughResourceToUpgrade?.Invoke(index);
    public static void PlayerLevelUpEvent() => OnPlayerLevelUp?.Invoke();
    public static void PlayerMadeAChoiceEvent() => OnPlayerMadeAChoice?.Invoke();
    public static void MetaUICoinAmountChangedEvent(int total) => OnMetaUICoinAmountChanged?.Invoke(total);
    public static void MetaUIKeyAmountChangedEvent(int total) => OnMetaUIKeyAmountChanged?.Invoke(total);
    public static void ResetDailyProgressEvent() => OnResetDailyProgress?.Invoke();

    /// <summary>Puts an object at the world origin with its local rotation reset.</summary>
    public static void ResetTransform(GameObject target)
    {
        if (!target.Exists()) return;
        target.Transform.Position = System.Numerics.Vector3.Zero;
        target.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Handlers currently subscribed across all events; lets tests prove scenes leave none behind.</summary>
    public static int SubscriberCount()
    {
        var total = 0;
        foreach (var d in new Delegate?[]
                 {
                     OnSceneStart, OnSceneEnd, OnWin, OnLose, OnUpgradeStart, OnUpgradeEnd, OnPrepareForTakeOff, OnAircraftTakeOff,
                     OnAircraftLandingStarted, OnAircraftDeath, OnAircraftReset, OnPlayerLeadBuildingBuilded,
                     OnPlayerGatheredResourcesDecreased, OnNotEnoughResourceToUpgrade, OnPlayerLevelUp, OnPlayerMadeAChoice,
                     OnMetaUICoinAmountChanged, OnMetaUIKeyAmountChanged, OnResetDailyProgress,
                 })
            total += d?.GetInvocationList().Length ?? 0;
        return total;
    }
}
