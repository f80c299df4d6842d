using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The overworld's load button: it grows in when the load panel shows; a press flies the camera to the
/// current site (distance ÷ <see cref="speed"/>), fades the button meanwhile and loads the level 0.3 s
/// after the flight. Pressed again before the scene changes, it does nothing.
/// </summary>
public sealed class LoadLevel : Component
{
    public UiButton? loadLevelButton;
    public UiImage? buttonImg;
    public Camera? cam;
    public UiText? levelLabel;
    public string format = "LEVEL {0}";
    /// <summary>Shows the round of the map the level belongs to, by <see cref="curve"/>.</summary>
    public UiText? roundLabel;
    public string roundFormat = "ROUND {0}";
    public DifficultyCurve? curve;
    public float buttonApperanceDuration = 0.3f;
    public float speed = 5f;

    bool pressed;

    /// <summary>Seconds until the level loads after a press (for tests and the bot), or −1 before one.</summary>
    [ContentIgnore] public float LoadsIn = -1f;

    protected override void Awake()
    {
        loadLevelButton ??= GetComponent<UiButton>();
        buttonImg ??= GetComponent<UiImage>();
        // Listening from the moment the panel shows, before the first frame.
        loadLevelButton?.OnClick.AddListener(LoadCurrent);
    }

    protected override void Start()
    {
        cam ??= World.FindObjectOfType<Camera>();
        Transform.LocalScale = new System.Numerics.Vector3(0f);
        Transform.TweenScale(1f, buttonApperanceDuration).SetEase(Ease.OutBack).SetLink(GameObject);
        var level = OverworldManager.instance?.CurrentLevel ?? SceneSystem.instance?.CurrentLevel ?? 1;
        if (levelLabel != null) levelLabel.Text = string.Format(CultureInfo.InvariantCulture, format, level);
        if (roundLabel != null) roundLabel.Text = string.Format(CultureInfo.InvariantCulture, roundFormat, curve?.RoundOf(level) ?? 1);
    }

    protected override void OnDestroy() => loadLevelButton?.OnClick.RemoveListener(LoadCurrent);

    public float CalculateCamDuration()
    {
        var site = OverworldManager.instance?.GetCurrentBuilding();
        if (site == null || !cam.Exists() || speed <= 0f) return 0f;
        return System.Numerics.Vector3.Distance(cam!.Transform.Position, site.CamPosition.Position) / speed;
    }

    public void LoadCurrent()
    {
        if (pressed) return;
        pressed = true;
        var duration = CalculateCamDuration();
        var manager = OverworldManager.instance;
        if (manager != null)
        {
            if (buttonImg != null)
            {
                var img = buttonImg;
                World.Tweens().Fade(() => img.color, c => img.color = c, 0f, duration, GameObject);
            }
            if (loadLevelButton != null) loadLevelButton.interactable = false;
            if (manager.GetCurrentBuilding() is { } site) manager.RaiseClicked(duration, site.CamPosition.Position);
        }
        LoadsIn = duration + 0.3f;
        StartCoroutine(CO_Load(LoadsIn));
    }

    static IEnumerator CO_Load(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneSystem.instance?.LoadLevel();
    }
}
