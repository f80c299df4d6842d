using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

/// <summary>
/// The start-up logo's motion: the airplane swoops in from the left banking, levels out at its rest pose
/// and bobs there with its propeller spinning, while the title pops up under it. All of it follows real
/// time from the scene's start, so the second the logo shows plays the same at any frame rate.
/// </summary>
public sealed class LogoEmblem : Component
{
    public Transform? propeller;
    public WorldLabel? title;
    public WorldLabel? subtitle;
    /// <summary>Degrees a second the propeller turns.</summary>
    public float propellerSpeed = 1800f;
    public float flyInSeconds = 0.6f;
    public Vector3 flyInFrom = new(-9f, -1.5f, 0f);
    public float bankDegrees = 35f;
    public float bobHeight = 0.12f;

    Vector3 restPosition;
    Quaternion restRotation;
    float titleSize, subtitleSize;
    double start;

    protected override void Start()
    {
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        titleSize = title?.size ?? 0f;
        subtitleSize = subtitle?.size ?? 0f;
        start = World.Time.RealTime;
        Apply(0f);
    }

    protected override void Update() => Apply((float)(World.Time.RealTime - start));

    void Apply(float t)
    {
        var pose = PoseAt(t, flyInSeconds, bankDegrees, bobHeight);
        Transform.LocalPosition = restPosition + Vector3.Lerp(flyInFrom, Vector3.Zero, pose.Arrived) + Vector3.UnitY * pose.Bob;
        Transform.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pose.Bank * MathEx.Deg2Rad);
        if (propeller != null) propeller.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (t * propellerSpeed % 360f) * MathEx.Deg2Rad);
        if (title != null) title.size = titleSize * pose.Title;
        if (subtitle != null) subtitle.size = subtitleSize * MathEx.Clamp01(pose.Title * 1.4f - 0.4f);
    }

    /// <summary>
    /// The logo <paramref name="t"/> seconds in: how far the plane has come (0 to 1, overshooting a little),
    /// its bank, its bob and the title's share of its size.
    /// </summary>
    public static (float Arrived, float Bank, float Bob, float Title) PoseAt(float t, float flyIn, float bank, float bob)
    {
        var k = flyIn <= 0f ? 1f : MathEx.Clamp01(t / flyIn);
        var arrived = Easing.Evaluate(Ease.OutBack, k);
        var rolled = bank * (1f - Easing.Evaluate(Ease.OutQuad, k));
        var settle = MathEx.Clamp01((t - flyIn) / 0.3f);
        var bobbing = bob * MathF.Sin((t % 60f) * 3f) * settle;
        var title = Easing.Evaluate(Ease.OutBack, MathEx.Clamp01((t - flyIn * 0.5f) / 0.35f));
        return (arrived, rolled, bobbing, title);
    }
}
