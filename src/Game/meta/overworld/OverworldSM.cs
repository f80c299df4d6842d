using _Scripts._Behavioral.Overworld.OverworldStates;
using Engine;

/// <summary>A small state machine: the current state's Update runs every frame; its name is kept for inspection.</summary>
public abstract class BaseSM : Component
{
    public BaseOverworldState? currentOverworldState;
    public string stateName = "";

    public virtual BaseOverworldState? GetInitialState() => null;

    public void ChangeState(BaseOverworldState newOverworldState)
    {
        currentOverworldState?.Exit();
        currentOverworldState = newOverworldState;
        newOverworldState.Enter();
        stateName = newOverworldState.stateName;
    }

    protected override void Update()
    {
        if (currentOverworldState == null) return;
        currentOverworldState.Update();
        stateName = currentOverworldState.stateName;
    }
}

/// <summary>
/// The overworld's intro: after a win, the won site is marked and the road grows to the next one; else the
/// camera jumps to the current site. Either way the current site pops up and the load panel shows.
/// </summary>
public sealed class OverworldSM : BaseSM
{
    public LevelSuccessState LevelSuccessState { get; private set; } = null!;
    public ActivateLevelState ActivateLevelState { get; private set; } = null!;
    public HandleLevelState HandleLevelState { get; private set; } = null!;
    public ActivateCanvasState ActivateCanvasState { get; private set; } = null!;
    public OverworldManager? OverworldManager { get; private set; }

    /// <summary>The handle state follows a shown win (the road grows) rather than a jump.</summary>
    public bool CameFromWin { get; set; }

    bool entered;

    protected override void Awake()
    {
        LevelSuccessState = new LevelSuccessState(this);
        ActivateLevelState = new ActivateLevelState(this);
        HandleLevelState = new HandleLevelState(this);
        ActivateCanvasState = new ActivateCanvasState(this);
        OverworldManager = GetComponent<OverworldManager>();
    }

    protected override void OnEnable()
    {
        if (!entered) currentOverworldState = GetInitialState();
    }

    public override BaseOverworldState GetInitialState() =>
        OverworldManager is { HasWinToShow: true } ? LevelSuccessState : HandleLevelState;

    protected override void Start()
    {
        if (entered || currentOverworldState == null) return;
        entered = true;
        OverworldManager?.Prepare();
        World.FindObjectOfType<OverworldCameraHandler>()?.Prepare();
        var first = currentOverworldState;
        currentOverworldState = null;
        ChangeState(first);
    }
}
