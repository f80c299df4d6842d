using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>
/// The overworld's simplest form: the current level's number and a button that starts it. The full
/// map, store and inventory build on the same scene.
/// </summary>
public sealed class LevelLauncher : Component
{
    public UiText? levelLabel;
    public UiButton? playButton;
    public LevelProgress? currentLevelSO;
    public string format = "LEVEL {0}";

    bool started;

    protected override void Start()
    {
        var level = Math.Max(1, currentLevelSO?.CurrentLevel ?? 1);
        if (levelLabel != null) levelLabel.Text = string.Format(CultureInfo.InvariantCulture, format, level);
        playButton?.OnClick.AddListener(Play);
    }

    protected override void OnDestroy() => playButton?.OnClick.RemoveListener(Play);

    /// <summary>Starts the level once, however often the button is pressed before the scene changes.</summary>
    public void Play()
    {
        if (started || !SceneSystem.instance.Exists()) return;
        started = true;
        SceneSystem.instance.LoadLevel();
    }
}
