using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The overworld camera: put at a site, flown to one, and, once the intro is over, panned by dragging
/// within bounds around where it started (x from <see cref="minBoundaryX"/>, an absolute coordinate).
/// </summary>
public sealed class OverworldCameraHandler : Component
{
    /// <summary>The camera rig moved here (the main camera, or an object carrying it).</summary>
    public Transform? virtualCam;
    public float minBoundaryX;
    public float maxBoundaryX;
    public float minBoundaryZ;
    public float maxBoundaryZ;
    public float sensivity;
    /// <summary>
    /// The widest aspect that keeps the authored field of view; wider windows narrow it so the island,
    /// not the sea around it, fills a landscape window.
    /// </summary>
    public float widestAspect = 1.1f;
    /// <summary>A press must move this far (reference pixels) before it pans, so a tap never nudges the map.</summary>
    public float panThreshold = 12f;

    [ContentIgnore] public Vector2 initialMousePosition;
    [ContentIgnore] public Vector2 currentMousePosition;
    [ContentIgnore] public Vector3 startCamPosition;
    [ContentIgnore] public bool _canFreeLook;

    bool prepared, pressOnMap;
    OverworldManager? manager;
    Camera? camera;
    float authoredFov;

    Transform Rig => virtualCam ?? Transform;

    /// <summary>On the first frame: listen for the end of the intro and remember where the camera starts.</summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        manager = OverworldManager.instance;
        if (manager != null) manager.OnReached += AllowFreeLook;
        startCamPosition = Rig.Position;
        camera = Rig.GameObject.GetComponent<Camera>();
        if (camera != null) authoredFov = camera.fieldOfView;
    }

    /// <summary>The vertical field of view for <paramref name="aspect"/>: the authored one up to the widest aspect, then as wide across as there.</summary>
    public static float FieldOfViewFor(float authored, float aspect, float widestAspect)
    {
        if (aspect <= widestAspect || widestAspect <= 0f) return authored;
        var half = MathF.Tan(authored * 0.5f * MathEx.Deg2Rad) * widestAspect / aspect;
        return 2f * MathF.Atan(half) * MathEx.Rad2Deg;
    }

    protected override void Start() => Prepare();

    protected override void OnDisable()
    {
        if (manager != null) manager.OnReached -= AllowFreeLook;
        prepared = false;
    }

    void AllowFreeLook() => _canFreeLook = true;

    /// <summary>Puts the camera at <paramref name="point"/> at once.</summary>
    public void SetCameraFollower(Vector3 point)
    {
        World.Tweens().Kill(Rig);
        Rig.Position = point;
    }

    /// <summary>Flies the camera to <paramref name="point"/> in 1 s.</summary>
    public void SetNextCameraPosition(Vector3 point)
    {
        World.Tweens().Kill(Rig);
        Rig.TweenMove(point, 1f).SetEase(Ease.InOutSine).SetLink(GameObject);
    }

    /// <summary>The load button's flight: panning stops and the camera goes to the site.</summary>
    public void MoveCameraToCurrentLevelPosition(float duration, Vector3 point)
    {
        _canFreeLook = false;
        World.Tweens().Kill(Rig);
        if (duration <= 0f) { Rig.Position = point; return; }
        Rig.TweenMove(point, duration).SetLink(GameObject);
    }

    protected override void LateUpdate()
    {
        if (camera != null) camera.fieldOfView = FieldOfViewFor(authoredFov, camera.Aspect, widestAspect);
        if (!_canFreeLook) return;
        var input = World.Input;
        if (input.PointerDown)
        {
            initialMousePosition = input.PointerPosition;
            // A press on the interface (a tab, the load button) is not a pan.
            pressOnMap = !input.PointerOverUi;
        }
        if (!input.PointerHeld || !pressOnMap) return;
        currentMousePosition = input.PointerPosition;
        var scale = World.ScreenSize.Y > 0f ? 1920f / World.ScreenSize.Y : 1f;
        if (Vector2.Distance(currentMousePosition, initialMousePosition) * scale < panThreshold) return;
        var delta = input.PointerDelta * scale;
        Pan(-delta.X, -delta.Y, World.Time.DeltaTime);
    }

    /// <summary>Moves the camera by a pointer movement (ax, ay), held within the bounds; inverted bounds never throw.</summary>
    public void Pan(float ax, float ay, float dt)
    {
        var rig = Rig;
        var right = Flat(rig.Right);
        var forward = Flat(rig.Forward);
        var offset = right * (ax * sensivity * dt) + forward * (ay * sensivity * dt);
        var p = rig.Position + offset;
        p.X = MathEx.Clamp(p.X, minBoundaryX, startCamPosition.X + Math.Abs(maxBoundaryX));
        p.Z = MathEx.Clamp(p.Z, startCamPosition.Z - Math.Abs(minBoundaryZ), startCamPosition.Z + Math.Abs(maxBoundaryZ));
        p.Y = startCamPosition.Y;
        rig.Position = p;
    }

    // The camera looks down; panning moves it over the ground plane only.
    static Vector3 Flat(Vector3 v) => new Vector3(v.X, 0f, v.Z).Normalized();
}
