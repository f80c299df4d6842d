using Engine;

/// <summary>
/// The hub of game-flow moments. Handlers run synchronously in subscription order over the list as it
/// was when the raise began (a delegate is immutable, so reading the field once is the snapshot);
/// subscribing twice runs twice; unsubscribing removes the most recent match. The lists belong to the
/// current world (<see cref="World.Current"/>: the one running the subscriber's callback, or the one a
/// test body last stepped), so two worlds never hear each other; within a world they outlive scenes, so
/// every subscriber removes exactly what it added when disabled.
/// Some raise operations are named after the moment, not the event: <see cref="AircraftLandedEvent"/>
/// raises <see cref="OnUpgradeStart"/>, <see cref="AircraftTakeOffStartEvent"/> raises
/// <see cref="OnUpgradeEnd"/>, <see cref="AircraftTakeOffEndEvent"/> raises <see cref="OnAircraftTakeOff"/>.
/// </summary>
public static class EventManager
{
    /// <summary>One world's subscriber lists.</summary>
    sealed class Hub
    {
        public Action? OnSceneStart;
        public Action? OnSceneEnd;
        public Action? OnWin;
        public Action? OnLose;
        public Action? OnUpgradeStart;
        public Action? OnUpgradeEnd;
        public Action? OnPrepareForTakeOff;
        public Action? OnAircraftTakeOff;
        public Action? OnAircraftLandingStarted;
        public Action? OnAircraftDeath;
        public Action? OnAircraftReset;
        public Action? OnPlayerLeadBuildingBuilded;
        public Action? OnPlayerGatheredResourcesDecreased;
        public Action<int>? OnNotEnoughResourceToUpgrade;
        public Action? OnPlayerLevelUp;
        public Action? OnPlayerMadeAChoice;
        public Action<int>? OnMetaUICoinAmountChanged;
        public Action<int>? OnMetaUIKeyAmountChanged;
        public Action? OnResetDailyProgress;

        public int Count()
        {
            var total = 0;
            foreach (var d in new Delegate?[] { OnSceneStart, OnSceneEnd, OnWin, OnLose, OnUpgradeStart, OnUpgradeEnd, OnPrepareForTakeOff, OnAircraftTakeOff, OnAircraftLandingStarted, OnAircraftDeath, OnAircraftReset, OnPlayerLeadBuildingBuilded, OnPlayerGatheredResourcesDecreased, OnNotEnoughResourceToUpgrade, OnPlayerLevelUp, OnPlayerMadeAChoice, OnMetaUICoinAmountChanged, OnMetaUIKeyAmountChanged, OnResetDailyProgress })
                total += d?.GetInvocationList().Length ?? 0;
            return total;
        }
    }

    static readonly WorldLocal<Hub> hub = new("EventManager's handler lists", static () => new Hub());

    // Subscribing needs a world; raising where no world is current reaches nobody.
    static Hub Subscribe => hub.Required;
    static Hub? Raising => hub.TryGet(out var h) ? h : null;

    public static event Action? OnSceneStart { add => Subscribe.OnSceneStart += value; remove => Raising?.OnSceneStart -= value; }
    public static event Action? OnSceneEnd { add => Subscribe.OnSceneEnd += value; remove => Raising?.OnSceneEnd -= value; }
    public static event Action? OnWin { add => Subscribe.OnWin += value; remove => Raising?.OnWin -= value; }
    public static event Action? OnLose { add => Subscribe.OnLose += value; remove => Raising?.OnLose -= value; }
    public static event Action? OnUpgradeStart { add => Subscribe.OnUpgradeStart += value; remove => Raising?.OnUpgradeStart -= value; }
    public static event Action? OnUpgradeEnd { add => Subscribe.OnUpgradeEnd += value; remove => Raising?.OnUpgradeEnd -= value; }
    public static event Action? OnPrepareForTakeOff { add => Subscribe.OnPrepareForTakeOff += value; remove => Raising?.OnPrepareForTakeOff -= value; }
    public static event Action? OnAircraftTakeOff { add => Subscribe.OnAircraftTakeOff += value; remove => Raising?.OnAircraftTakeOff -= value; }
    public static event Action? OnAircraftLandingStarted { add => Subscribe.OnAircraftLandingStarted += value; remove => Raising?.OnAircraftLandingStarted -= value; }
    public static event Action? OnAircraftDeath { add => Subscribe.OnAircraftDeath += value; remove => Raising?.OnAircraftDeath -= value; }
    public static event Action? OnAircraftReset { add => Subscribe.OnAircraftReset += value; remove => Raising?.OnAircraftReset -= value; }
    public static event Action? OnPlayerLeadBuildingBuilded { add => Subscribe.OnPlayerLeadBuildingBuilded += value; remove => Raising?.OnPlayerLeadBuildingBuilded -= value; }
    public static event Action? OnPlayerGatheredResourcesDecreased { add => Subscribe.OnPlayerGatheredResourcesDecreased += value; remove => Raising?.OnPlayerGatheredResourcesDecreased -= value; }
    public static event Action<int>? OnNotEnoughResourceToUpgrade { add => Subscribe.OnNotEnoughResourceToUpgrade += value; remove => Raising?.OnNotEnoughResourceToUpgrade -= value; }
    public static event Action? OnPlayerLevelUp { add => Subscribe.OnPlayerLevelUp += value; remove => Raising?.OnPlayerLevelUp -= value; }
    public static event Action? OnPlayerMadeAChoice { add => Subscribe.OnPlayerMadeAChoice += value; remove => Raising?.OnPlayerMadeAChoice -= value; }
    /// <summary>Carries the new coin total, not the change.</summary>
    public static event Action<int>? OnMetaUICoinAmountChanged { add => Subscribe.OnMetaUICoinAmountChanged += value; remove => Raising?.OnMetaUICoinAmountChanged -= value; }
    /// <summary>Carries the new key total, not the change.</summary>
    public static event Action<int>? OnMetaUIKeyAmountChanged { add => Subscribe.OnMetaUIKeyAmountChanged += value; remove => Raising?.OnMetaUIKeyAmountChanged -= value; }
    public static event Action? OnResetDailyProgress { add => Subscribe.OnResetDailyProgress += value; remove => Raising?.OnResetDailyProgress -= value; }

    public static void SceneStartEvent() => Raising?.OnSceneStart?.Invoke();
    public static void SceneEndEvent() => Raising?.OnSceneEnd?.Invoke();
    public static void WinEvent() => Raising?.OnWin?.Invoke();
    public static void LoseEvent() => Raising?.OnLose?.Invoke();
    public static void AircraftLandedEvent() => Raising?.OnUpgradeStart?.Invoke();
    public static void AircraftTakeOffStartEvent() => Raising?.OnUpgradeEnd?.Invoke();
    public static void PrepareForTakeOffEvent() => Raising?.OnPrepareForTakeOff?.Invoke();
    public static void AircraftTakeOffEndEvent() => Raising?.OnAircraftTakeOff?.Invoke();
    public static void AircraftStartedLandingEvent() => Raising?.OnAircraftLandingStarted?.Invoke();
    public static void AircraftDeathEvent() => Raising?.OnAircraftDeath?.Invoke();
    public static void AircraftResetEvent() => Raising?.OnAircraftReset?.Invoke();
    public static void LeadBuildingBuildedEvent() => Raising?.OnPlayerLeadBuildingBuilded?.Invoke();
    public static void PlayerResourceDecreasedEvent() => Raising?.OnPlayerGatheredResourcesDecreased?.Invoke();
    public static void NotEnoughResourceToUpgradeEvent(int index) => Raising?.OnNotEnoughResourceToUpgrade?.Invoke(index);
    public static void PlayerLevelUpEvent() => Raising?.OnPlayerLevelUp?.Invoke();
    public static void PlayerMadeAChoiceEvent() => Raising?.OnPlayerMadeAChoice?.Invoke();
    public static void MetaUICoinAmountChangedEvent(int total) => Raising?.OnMetaUICoinAmountChanged?.Invoke(total);
    public static void MetaUIKeyAmountChangedEvent(int total) => Raising?.OnMetaUIKeyAmountChanged?.Invoke(total);
    public static void ResetDailyProgressEvent() => Raising?.OnResetDailyProgress?.Invoke();

    /// <summary>Puts an object at the world origin with its local rotation reset.</summary>
    public static void ResetTransform(GameObject target)
    {
        if (!target.Exists()) return;
        target.Transform.Position = System.Numerics.Vector3.Zero;
        target.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }

    /// <summary>Handlers currently subscribed across all events of the current world; lets tests prove scenes leave none behind.</summary>
    public static int SubscriberCount() => Raising?.Count() ?? 0;
}
