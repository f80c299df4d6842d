using Engine;

/// <summary>
/// Scene singleton that keeps a second copy of the level number in the preference store. No game logic
/// reads it; the saved <see cref="LevelProgress"/> is the level counter.
/// </summary>
public class PreferenceManager : Component
{
    public const string CurrentLevelKey = "CurrentLevel";

    public static PreferenceManager? instance;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public int CurrentLevel() => GameStorage.Preferences.GetInt(CurrentLevelKey, 1);

    public void SetCurrentLevel(int targetValue) => GameStorage.Preferences.SetInt(CurrentLevelKey, targetValue);
}
