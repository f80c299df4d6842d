using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>
/// Engine sandbox: cycles the camera between views (a blend every few seconds), bobs a panel with a
/// looping tween and sets off an explosion now and then.
/// </summary>
public sealed class SandboxDirector : Component
{
    public string[] cameraStates = Array.Empty<string>();
    public float secondsPerView = 4f;
    public Transform? panel;
    public GameObject? explosion;
    public float explosionInterval = 2.5f;

    float viewTimer;
    float blastTimer;
    int view;
    CameraBrain? brain;

    protected override void Start()
    {
        brain = World.FindObjectOfType<CameraBrain>();
        if (cameraStates.Length > 0) brain?.SetState(cameraStates[0]);
        panel?.TweenScale(new Vector3(1.08f, 1.08f, 1f), 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        viewTimer += dt;
        if (cameraStates.Length > 1 && viewTimer >= secondsPerView)
        {
            viewTimer = 0f;
            view = (view + 1) % cameraStates.Length;
            brain?.SetState(cameraStates[view]);
        }
        blastTimer += dt;
        if (explosion != null && blastTimer >= explosionInterval)
        {
            blastTimer = 0f;
            Effects.Play(explosion);
        }
    }
}
