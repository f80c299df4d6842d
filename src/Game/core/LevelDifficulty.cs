using Engine;
using Engine.Content;

/// <summary>
/// The level's place on the difficulty curve: the row of the level number this scene plays (the saved
/// level as the scene woke, or <see cref="level"/> when set). The enemy's spawners, units, towers,
/// turrets, aircraft, headquarters and waves read <see cref="Current"/> as they start; a level without
/// one plays as authored. One per level scene.
/// </summary>
public sealed class LevelDifficulty : Component, IContentChecked
{
    static readonly SceneSingleton<LevelDifficulty> slot = new();

    public DifficultyCurve? curve;
    /// <summary>The level number whose row applies; 0 takes the level the scene plays.</summary>
    public int level;

    Difficulty? resolved;

    /// <summary>The current world's level difficulty, or the authored numbers when the level has none.</summary>
    public static Difficulty Current => slot.Current?.Difficulty ?? Difficulty.Authored;

    /// <summary>Read after every object of the scene woke (the scene system knows the played level by then).</summary>
    public Difficulty Difficulty => resolved ??= Resolve();

    public void CheckContent(ContentCheck check)
    {
        if (curve == null) check.Fail(nameof(curve), "expected the difficulty curve asset");
        check.Range(level, 0, LevelProgress.HighestLevel, nameof(level));
    }

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    Difficulty Resolve()
    {
        if (curve == null) return Difficulty.Authored;
        var played = level > 0 ? level : SceneSystem.instance?.PlayedLevel ?? 1;
        return curve.For(played);
    }
}
