/// <summary>
/// The player's current level number, counted from 1: the one level counter of the game, shared by the
/// scene flow, the HUD and the overworld. Record: currentLevel (int32).
/// </summary>
public class LevelProgress : Saveable
{
    public int currentLevel = 1;
    public int maxLevel = 25;

    /// <summary>Raised with the new value whenever the level is set or loaded.</summary>
    public event Action<int>? OnCurrentLevelChanged;

    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            currentLevel = value;
            // Saved before the event, so a failing handler cannot cost the player the level.
            Save(WriteData);
            OnCurrentLevelChanged?.Invoke(value);
        }
    }

    public int MaxLevel => maxLevel;

    public void IncreaseLevel() => CurrentLevel = CurrentLevel + 1;

    protected override int RecordSize => 4;

    protected override void ReadData(BinaryReader reader)
    {
        int level = reader.ReadInt32();
        // Levels count from 1; a smaller value would turn into a negative scene or site index.
        currentLevel = level < 1 ? 1 : level;
        OnCurrentLevelChanged?.Invoke(currentLevel);
    }

    protected override void WriteData(BinaryWriter writer) => writer.Write(currentLevel);
}
