/// <summary>One overworld level site: whether its level was won, and its level number.
/// Record: isUnlocked (1 byte), levelIndex (int32).</summary>
public class LevelData : Saveable
{
    public bool isUnlocked;
    public int levelIndex;

    public bool IsUnlocked
    {
        get => isUnlocked;
        set
        {
            isUnlocked = value;
            Save(WriteData);
        }
    }

    public int LevelIndex
    {
        get => levelIndex;
        set
        {
            levelIndex = value;
            Save(WriteData);
        }
    }

    public void Unlock() => IsUnlocked = true;

    public void ResetUnlockValue() => IsUnlocked = false;

    /// <summary>Loads, then unlocks the first site: it is open from the start.</summary>
    public override void OnEnable()
    {
        base.OnEnable();
        // After the load has finished, so this save never overlaps the read.
        if (levelIndex == 1 && !isUnlocked) IsUnlocked = true;
    }

    protected override int RecordSize => 5;

    protected override void ReadData(BinaryReader reader)
    {
        bool unlocked = reader.ReadBoolean();
        int index = reader.ReadInt32();
        isUnlocked = unlocked;
        levelIndex = index;
    }

    protected override void WriteData(BinaryWriter writer)
    {
        writer.Write(isUnlocked);
        writer.Write(levelIndex);
    }
}
