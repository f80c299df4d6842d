using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Turns the primary touch into a floating joystick: the touch-down point is the base, a drag gives a
/// direction (always unit length or zero), and a finger farther than the slide radius pulls the base
/// behind it. Arrow keys and WASD act as the same joystick. A press that begins on an interface button
/// is not a joystick touch. One per level scene.
/// </summary>
public sealed class InputManager : Component, ISteeringInput
{
    static readonly SceneSingleton<InputManager> slot = new();
    /// <summary>The scene's instance, or null once it is destroyed (even before its OnDestroy runs).</summary>
    public static InputManager? Instance => slot.Current;

    public float minMouseAcceptedDistance = 1f;
    public float joySlideRadius = 10f;
    public float uiFollowSpeed = 10f;
    [ContentIgnore] public EInputMode inputMode = EInputMode.EIM_Game;

    [ContentIgnore] public Vector3 lastInitialMousePos;
    [ContentIgnore] public Vector3 mouseDragPos;
    [ContentIgnore] public Vector3 joystickCenterPosition;
    [ContentIgnore] public float distance;
    [ContentIgnore] public bool bCheckInput = true;
    [ContentIgnore] public bool bCanMoveUI = true;

    // An explicit flag: a touch that starts at pixel (0, 0) is still a touch.
    bool hasTouch;
    // The current press began on an interface element; it steers nothing until released.
    bool pressOnUi;
    IJoystickView? view;

    public bool CheckInput { get => bCheckInput; set => bCheckInput = value; }
    public bool CanMoveUI { get => bCanMoveUI; set => bCanMoveUI = value; }
    public bool HasTouch => hasTouch;

    /// <summary>The drawn joystick; found in the scene unless set.</summary>
    public IJoystickView? View { get => view; set => view = value; }

    protected override void Awake()
    {
        if (!slot.Claim(this)) return;
        view ??= World.FindObjectOfType<IJoystickView>(includeInactive: true);
    }

    protected override void Start() => view?.SetJoystickUIVisibility(false);

    protected override void OnDestroy()
    {
        slot.Release(this);
        World.GetSystem<UiSystem>().GamepadNavigation = true;
    }

    protected override void Update()
    {
        // While the stick steers, the pad's buttons are not for the HUD; menus, pauses and the end panels take them.
        World.GetSystem<UiSystem>().GamepadNavigation =
            inputMode != EInputMode.EIM_Game || World.Pause.IsPaused || GameManager.instance is { IsGameOver: true };
        if (inputMode != EInputMode.EIM_Game) return;
        var input = World.Input;
        if (bCheckInput)
        {
            var finger = new Vector3(input.PointerPosition, 0f);
            if (input.PointerDown)
            {
                pressOnUi = input.PointerOverUi;
                if (!pressOnUi)
                {
                    InitFirstTouch();
                    var hud = World.FindObjectOfType<ILevelScreen>();
                    if (hud != null && hud.IsHandNInfinitySignVisible()) hud.SetHandNInfinitySignVisibility(false);
                }
            }
            if (hasTouch && input.PointerHeld && !input.PointerDown)
            {
                mouseDragPos = finger;
                distance = Vector3.Distance(mouseDragPos, lastInitialMousePos);
                if (distance > joySlideRadius)
                    lastInitialMousePos = mouseDragPos - (mouseDragPos - lastInitialMousePos).Normalized() * joySlideRadius;
            }
            // A press and release within one frame still ends the touch.
            if (input.PointerUp)
            {
                if (hasTouch) ResetMouseInputs();
                pressOnUi = false;
            }
            joystickCenterPosition = lastInitialMousePos;
        }
        if (bCanMoveUI) view?.SetJoyStickPosition(hasTouch ? lastInitialMousePos : Vector3.Zero, mouseDragPos, uiFollowSpeed, true);
    }

    /// <summary>Zero with no touch or inside the dead zone, else the unit direction from base to finger (or the keys, or the gamepad's stick).</summary>
    public Vector2 GetScreenJoystick()
    {
        if (hasTouch)
        {
            var delta = mouseDragPos - lastInitialMousePos;
            if (delta.Length() <= minMouseAcceptedDistance) return Vector2.Zero;
            return new Vector2(delta.X, delta.Y).Normalized();
        }
        if (inputMode != EInputMode.EIM_Game || !bCheckInput) return Vector2.Zero;
        return World.Input.Stick.Normalized();
    }

    /// <summary>The finger is down (a press on an interface button does not count), a steering key is held or the gamepad's stick is tilted.</summary>
    public bool IsTouchContinues() => IsPointerTouchHeld() || World.Input.Stick != Vector2.Zero;

    /// <summary>The primary touch itself is held, outside the interface.</summary>
    public bool IsPointerTouchHeld() => World.Input.PointerHeld && !pressOnUi;

    public void InitFirstTouch()
    {
        var finger = new Vector3(World.Input.PointerPosition, 0f);
        lastInitialMousePos = finger;
        mouseDragPos = finger;
        joystickCenterPosition = finger;
        hasTouch = true;
        view?.SetJoyStickPosition(finger, finger, uiFollowSpeed, false);
        view?.SetJoystickUIVisibility(true);
    }

    public void ResetMouseInputs()
    {
        lastInitialMousePos = Vector3.Zero;
        mouseDragPos = Vector3.Zero;
        hasTouch = false;
        view?.SetJoystickUIVisibility(false);
    }

    public void SetEnableInput(bool enable)
    {
        bCheckInput = enable;
        bCanMoveUI = enable;
        if (!enable) ResetMouseInputs();
    }

    /// <summary>Places the drawn joystick at once at a base with the current finger (take-off start).</summary>
    public void SetJoystickUIPosition_2(Vector3 basePosition) => view?.SetJoyStickPosition(basePosition, mouseDragPos, uiFollowSpeed, false);
}
