using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>
/// Chooses the live view of a level: the objective view at the start, the base view while landed, the
/// flight view in the air, and the win and lose views; shakes the camera through a virtual camera's
/// noise. Views are states of the main camera's rig named after the cameras.
/// </summary>
public sealed class CameraManager : Component
{
    static readonly SceneSingleton<CameraManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static CameraManager? Instance => slot.Current;

    public VirtualCamera? virtualCamera;
    public float objectiveCameraTravelDuration = 1f;
    public float objectiveCamToPlayerCamTransitionDelay = 1f;
    public float objectiveCamActionStartDelay;
    [ContentIgnore] public bool bSkipFirstCall = true;

    CameraBrain? brain;
    readonly WaitForSeconds transitionWait = new(1f);
    static readonly WaitForSeconds inputWait = new(0.5f);

    public string? CurrentState => brain?.State;

    protected override void Awake() => slot.Claim(this);

    protected override void OnDestroy() => slot.Release(this);

    protected override void OnEnable()
    {
        EventManager.OnWin += OnWinHandler;
        EventManager.OnLose += OnLoseHandler;
        EventManager.OnUpgradeStart += OnUpgradeStartHandler;
        EventManager.OnUpgradeEnd += OnUpgradeEndHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnWin -= OnWinHandler;
        EventManager.OnLose -= OnLoseHandler;
        EventManager.OnUpgradeStart -= OnUpgradeStartHandler;
        EventManager.OnUpgradeEnd -= OnUpgradeEndHandler;
    }

    protected override void Start()
    {
        brain = World.FindObjectOfType<CameraBrain>();
        // Only a landed start raises the landing event that must not end the objective view.
        if (World.FindObjectOfType<AircraftLandingNTakeOffSystem>() is { StartLanded: false }) bSkipFirstCall = false;
        StartCoroutine(InitialCameraActions());
    }

    IEnumerator InitialCameraActions()
    {
        if (objectiveCamActionStartDelay > 0f) yield return new WaitForSeconds(objectiveCamActionStartDelay);
        InputManager.Instance?.SetEnableInput(false);
        // Counted in frame time once per physics step, as the level's other physics-paced waits.
        var t = 0f;
        while (t < objectiveCameraTravelDuration)
        {
            t += World.Time.DeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        transitionWait.Seconds = objectiveCamToPlayerCamTransitionDelay;
        yield return transitionWait;
        OnUpgradeStartHandler();
        yield return inputWait;
        InputManager.Instance?.SetEnableInput(true);
        World.FindObjectOfType<ILevelScreen>()?.SetHandNInfinitySignVisibility(true);
    }

    bool GameOver => GameManager.instance.Exists() && GameManager.instance.IsGameOver;

    void OnUpgradeStartHandler()
    {
        if (GameOver) return;
        if (bSkipFirstCall)
        {
            // The landed start comes 0.1 s in, while the objective view must stay.
            bSkipFirstCall = false;
            return;
        }
        Play(ConstantContainer.PlayerCamera);
    }

    void OnUpgradeEndHandler()
    {
        if (!GameOver) Play(ConstantContainer.AircraftCamera);
    }

    void OnWinHandler() => Play(ConstantContainer.WinCamera);

    void OnLoseHandler() => Play(ConstantContainer.LoseCamera);

    void Play(string state) => brain?.SetState(state);

    public void ShakeCamera(float intensity, float time)
    {
        if (virtualCamera == null) return;
        virtualCamera.noiseAmplitude = intensity;
        StartCoroutine(CO_Shake(time));
    }

    IEnumerator CO_Shake(float time)
    {
        var elapsed = 0f;
        while (elapsed <= time)
        {
            yield return WaitForEndOfFrame.Instance;
            elapsed += World.Time.DeltaTime;
        }
        if (virtualCamera != null) virtualCamera.noiseAmplitude = 0f;
    }
}
