using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The "LEVEL COMPLETED" sign over a won site: each time it shows it rises 2 units in 1 s while its image
/// fades in (0.5 s), holds (1 s) and fades out (0.5 s). Hidden, it stops at once; shown again, it starts
/// over from where it rests.
/// </summary>
public sealed class LevelCompletedImage : Component
{
    public UiImage? img;
    /// <summary>Fades with the image, so the sign's text goes with it.</summary>
    public UiGroup? group;
    public float rise = 2f;
    public float riseSeconds = 1f;
    public float fadeInSeconds = 0.5f;
    public float holdSeconds = 1f;
    public float fadeOutSeconds = 0.5f;

    Vector3 rest;
    bool hasRest;

    /// <summary>The share of full opacity the sign shows now.</summary>
    public float Alpha => img != null ? img.color.A : group?.alpha ?? 1f;

    protected override void OnEnable()
    {
        if (!hasRest) { rest = Transform.LocalPosition; hasRest = true; }
        Stop();
        Transform.LocalPosition = rest;
        var tweens = World.Tweens();
        tweens.MoveLocal(Transform, rest + new Vector3(0f, rise, 0f), riseSeconds).SetLink(this);
        SetAlpha(0f);
        var s = tweens.Sequence().SetLink(this);
        s.Append(tweens.To(() => Alpha, SetAlpha, 1f, fadeInSeconds, this));
        s.AppendInterval(holdSeconds);
        s.Append(tweens.To(() => Alpha, SetAlpha, 0f, fadeOutSeconds, this));
    }

    protected override void OnDisable() => Stop();

    void Stop()
    {
        World.Tweens().Kill(this);
        Transform.KillTweens();
    }

    void SetAlpha(float a)
    {
        if (img != null) img.color = img.color with { A = a };
        if (group != null) group.alpha = a;
    }
}
