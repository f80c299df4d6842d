/// <summary>An unlockable event with a picture, unlocked by <see cref="ProgressData"/>.
/// Record: isUnlocked (1 byte).</summary>
public class GameEventSOSaveable : Saveable
{
    /// <summary>Content path of the picture shown for this unlockable; empty for none.</summary>
    public string targetSprite = "";

    public bool isUnlocked;

    public Action? GameEvent { get; set; }

    public void RaiseEvent() => GameEvent?.Invoke();

    public bool IsUnlocked
    {
        get => isUnlocked;
        set
        {
            isUnlocked = value;
            Save(WriteData);
        }
    }

    public void Unlock() => IsUnlocked = true;

    public void ResetUnlockValue() => IsUnlocked = false;

    protected override int RecordSize => 1;

    protected override void ReadData(BinaryReader reader) => isUnlocked = reader.ReadBoolean();

    protected override void WriteData(BinaryWriter writer) => writer.Write(isUnlocked);
}
