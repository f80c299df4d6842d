/// <summary>
/// The player's current level number, counted from 1: the one level counter of the game, shared by the
/// scene flow, the HUD and the overworld. Record: currentLevel (int32). Level numbers stay within
/// 1..<see cref="HighestLevel"/>: set, loaded or advanced, they never wrap.
/// </summary>
public class LevelProgress : Saveable
{
    /// <summary>The highest level number the game counts to; advancing past it stays on it.</summary>
    public const int HighestLevel = 1_000_000;

    public int currentLevel = 1;
    public int maxLevel = 25;

    /// <summary>Raised with the new value whenever the level is set or loaded.</summary>
    public event Action<int>? OnCurrentLevelChanged;

    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            value = Math.Clamp(value, 1, HighestLevel);
            currentLevel = value;
            // Saved before the event, so a failing handler cannot cost the player the level.
            Save(WriteData);
            OnCurrentLevelChanged?.Invoke(value);
        }
    }

    public int MaxLevel => maxLevel;

    public void IncreaseLevel() => CurrentLevel = CurrentLevel < HighestLevel ? CurrentLevel + 1 : HighestLevel;

    /// <summary>
    /// Records <paramref name="wonLevel"/> as won: the counter moves past it once, whoever asks first (the
    /// win itself or the next-level step), so a later call for the same win changes nothing.
    /// </summary>
    public void RecordWin(int wonLevel)
    {
        if (currentLevel == wonLevel && wonLevel < HighestLevel) CurrentLevel = wonLevel + 1;
    }

    protected override int RecordSize => 4;

    protected override void ReadData(BinaryReader reader)
    {
        int level = reader.ReadInt32();
        // Levels count from 1; a smaller value would turn into a negative scene or site index, a larger
        // one than the highest would wrap when advanced.
        currentLevel = Math.Clamp(level, 1, HighestLevel);
        OnCurrentLevelChanged?.Invoke(currentLevel);
    }

    protected override void WriteData(BinaryWriter writer) => writer.Write(currentLevel);
}
