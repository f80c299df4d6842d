using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The pilot on foot: walks the base with the joystick relative to the camera while the aircraft is
/// landed, inside the base's walkable rectangle, and writes its position for the pads to read.
/// </summary>
public sealed class PlayerController : Component, ILevelPilot
{
    public float movementSpeed = 10f;
    public float turnSpeed = 10f;
    public PositionValueSO? playerPositionDataSO;
    public BaseBoundsCollider? baseBounds;

    [ContentIgnore] public bool bCanMove;
    Vector3 startPosition;
    bool started;
    IPilotAnimation? animation;

    public Vector3 StartPosition => startPosition;
    public bool CanMove => bCanMove;

    protected override void Awake() => animation = GetComponent<IPilotAnimation>();

    protected override void OnEnable()
    {
        EventManager.OnWin += OnGameEndHandler;
        EventManager.OnLose += OnGameEndHandler;
    }

    protected override void OnDisable()
    {
        EventManager.OnWin -= OnGameEndHandler;
        EventManager.OnLose -= OnGameEndHandler;
        if (playerPositionDataSO != null) playerPositionDataSO.position = Vector3.Zero;
    }

    protected override void Start()
    {
        if (started) return;
        started = true;
        startPosition = Transform.Position;
        bCanMove = false;
        // Hidden until the level manager hands control over at the first landing; it may already have.
        if (!handedOver) GameObject.SetActive(false);
    }

    bool handedOver;

    public void OnUpgradeStartHandler()
    {
        handedOver = true;
        bCanMove = true;
    }

    public void OnUpgradeEndHandler()
    {
        bCanMove = false;
        animation?.SetSpeed(0f);
    }

    void OnGameEndHandler() => Enabled = false;

    protected override void FixedUpdate()
    {
        if (!bCanMove) return;
        var input = InputManager.Instance;
        var j = input?.GetScreenJoystick() ?? Vector2.Zero;
        var dt = World.Time.DeltaTime;
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        var right = camera != null ? camera.Transform.Right.Flat().Normalized() : MathEx.Right;
        var forward = camera != null ? camera.Transform.Forward.Flat().Normalized() : MathEx.Forward;
        if (forward == Vector3.Zero) forward = camera!.Transform.Up.Flat().Normalized();
        var v = j.X * right + j.Y * forward;
        var d = v.Normalized() * movementSpeed * dt;
        animation?.SetSpeed(d.Length());
        var position = Transform.Position + d;
        if (baseBounds != null) position = baseBounds.Clamp(position);
        Transform.Position = position;
        if (playerPositionDataSO != null) playerPositionDataSO.position = position;
        if (j == Vector2.Zero || v == Vector3.Zero) return;
        var turned = MathEx.Lerp(Transform.Forward, v.Normalized(), MathEx.Clamp01(dt * turnSpeed)).Normalized();
        Transform.Forward = turned != Vector3.Zero ? turned : v.Normalized();
    }
}

/// <summary>The pilot's walk animation, driven by its speed.</summary>
public interface IPilotAnimation
{
    void SetSpeed(float speed);
}
