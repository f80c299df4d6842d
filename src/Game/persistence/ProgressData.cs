/*
 * Accumulates progress, saves on each property set and raises an event once the total is reached.
 * UnlockCurrentProgress answers that event only after SubscribeUnlockCurrentProgressEvent has
 * attached it; it then unlocks the entry at the index, moves the index on and sets progress back
 * to 0. Loading fills the fields directly, so it raises no completion; CheckProgress makes that
 * test on demand.
 */
using Engine;

/// <summary>
/// A progress meter that unlocks its <see cref="gameEvents"/> one after another, each time progress
/// reaches <see cref="totalProgress"/>. Driven only by authoring-data wiring.
/// Record: currentProgress (float), currentEventIndex (int32).
/// </summary>
public class ProgressData : Saveable
{
    const float DefaultTotalProgress = 100;

    public GameEventSOSaveable[] gameEvents = [];
    public int currentEventIndex;
    public float currentProgress;
    public float totalProgress = DefaultTotalProgress;

    public event Action? OnProgressCompleted;

    public float CurrentProgress
    {
        get => currentProgress;
        set
        {
            currentProgress = value;
            Save(WriteData);
            // The unlock handler sets progress to 0 inside this call; 0 is below the positive
            // total, so the nested set raises nothing. With a total of 100, reaching 120 restarts
            // at 0, not 20.
            if (currentProgress >= totalProgress) OnProgressCompleted?.Invoke();
        }
    }

    public int CurrentEventIndex
    {
        get => currentEventIndex;
        set
        {
            currentEventIndex = value;
            Save(WriteData);
        }
    }

    public override void OnEnable()
    {
        // A total of 0 would make every reset to 0 count as complete and unlock the whole list at once.
        if (!(totalProgress > 0) || float.IsInfinity(totalProgress))
        {
            Log.Warning($"{Name}: field 'totalProgress' must be a positive number; {DefaultTotalProgress} is used.");
            totalProgress = DefaultTotalProgress;
        }
        base.OnEnable();
    }

    public void IncreaseProgress(float progressAmount) => CurrentProgress = CurrentProgress + progressAmount;

    public void CheckProgress()
    {
        if (currentProgress >= totalProgress) OnProgressCompleted?.Invoke();
    }

    public float GetProgressPercentage() => currentProgress / totalProgress;

    /// <summary>
    /// Each call adds the handler again and Unsubscribe removes one, so keep them paired.
    /// </summary>
    public void SubscribeUnlockCurrentProgressEvent() => OnProgressCompleted += UnlockCurrentProgress;

    public void Unsubscribe() => OnProgressCompleted -= UnlockCurrentProgress;

    public void UnlockCurrentProgress()
    {
        // After the last unlock the index equals the list length: nothing unlocks and progress is
        // not reset.
        if (currentEventIndex < 0 || currentEventIndex >= gameEvents.Length) return;
        var current = gameEvents[currentEventIndex];
        current.Unlock();
        current.RaiseEvent();
        CurrentEventIndex = currentEventIndex + 1;
        CurrentProgress = 0;
    }

    /// <summary>
    /// Needs an index inside the list, otherwise the array access throws.
    /// </summary>
    public GameEventSOSaveable GetCurrentGameEvent() => gameEvents[currentEventIndex];

    public void ResetCurrentProgress() => CurrentProgress = 0;

    protected override int RecordSize => 8;

    protected override void ReadData(BinaryReader reader)
    {
        float progress = reader.ReadSingle();
        int index = reader.ReadInt32();
        currentProgress = float.IsFinite(progress) && progress > 0 ? progress : 0;
        // No upper limit is applied here; UnlockCurrentProgress checks that itself.
        currentEventIndex = index < 0 ? 0 : index;
    }

    protected override void WriteData(BinaryWriter writer)
    {
        writer.Write(currentProgress);
        writer.Write(currentEventIndex);
    }
}
