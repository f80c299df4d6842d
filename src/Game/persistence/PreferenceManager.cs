using Engine;

/// <summary>
/// Scene singleton that keeps a second copy of the level number in the preference store. No game logic
/// reads it; the saved <see cref="LevelProgress"/> is the level counter.
/// </summary>
public class PreferenceManager : Component
{
    public const string CurrentLevelKey = "CurrentLevel";

    static readonly SceneSingleton<PreferenceManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static PreferenceManager? instance => slot.Current;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    public int CurrentLevel() => Preferences.GetInt(CurrentLevelKey, 1);

    public void SetCurrentLevel(int targetValue) => Preferences.SetInt(CurrentLevelKey, targetValue);

    /// <summary>The preference store of this object's session.</summary>
    IPreferenceStore Preferences =>
        World.Content?.Services?.GetService(typeof(IPreferenceStore)) as IPreferenceStore
        ?? throw new InvalidOperationException("This world's session has no open preference store.");
}
