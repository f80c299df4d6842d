using System.Collections;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A tutorial arrow: its first child bobs around its rest height, between 3 × <see cref="yMoveOffset"/>
/// below and 1 × above it. Started whenever the arrow is shown; with <see cref="bMoveInfinitely"/> off it
/// hides itself after <see cref="yMovementDuration"/>.
/// </summary>
public sealed class TutorialArrow : Component
{
    public bool bMoveInfinitely = true;
    public float yMovementDuration = 5f;
    public float yMoveOffset = 0.5f;
    public float yMovementSpeed = 2f;

    [ContentIgnore] public float initialLocalY;

    Transform? childArrow;
    float t;
    bool rested;

    protected override void OnEnable()
    {
        t = 0f;
        if (Transform.ChildCount == 0) return;
        childArrow = Transform.GetChild(0);
        if (!rested)
        {
            initialLocalY = childArrow.LocalPosition.Y;
            rested = true;
        }
    }

    protected override void Update()
    {
        if (childArrow == null) return;
        t += World.Time.DeltaTime;
        childArrow.LocalPosition = new System.Numerics.Vector3(0f, initialLocalY + yMoveOffset * (2f * MathF.Sin(t * yMovementSpeed) - 1f), 0f);
        if (!bMoveInfinitely && t > yMovementDuration) GameObject.SetActive(false);
    }
}

/// <summary>A sign that shows for <see cref="deactivateDuration"/> seconds from its first frame.</summary>
public sealed class InGameSignController : Component
{
    public float deactivateDuration = 1f;

    protected override void Start() => StartCoroutine(CO_Hide());

    IEnumerator CO_Hide()
    {
        yield return new WaitForSeconds(deactivateDuration);
        GameObject.SetActive(false);
    }
}

/// <summary>
/// A screen mask: shown for <see cref="viewMaskDuration"/>, then fading out over <see cref="fadeOutDuration"/>
/// and hidden. The fade starts from the image's authored opacity, so a see-through mask never flashes opaque.
/// </summary>
public sealed class InGameMaskController : Component
{
    public float viewMaskDuration = 1f;
    public float fadeOutDuration = 1f;
    public UiImage? maskIMG;

    protected override void Start()
    {
        maskIMG ??= GetComponent<UiImage>();
        StartCoroutine(CO_Fade());
    }

    float startAlpha = 1f;

    IEnumerator CO_Fade()
    {
        if (maskIMG != null)
        {
            maskIMG.Enabled = true;
            startAlpha = maskIMG.color.A;
        }
        yield return new WaitForSeconds(viewMaskDuration);
        for (var t = 0f; t <= fadeOutDuration && fadeOutDuration > 0f; t += World.Time.DeltaTime)
        {
            SetAlpha(MathF.Max(0f, 1f - t / fadeOutDuration));
            yield return null;
        }
        // A fade of no length (or less) hides at once instead of dividing by it.
        SetAlpha(0f);
        GameObject.SetActive(false);
    }

    void SetAlpha(float alpha)
    {
        if (maskIMG == null) return;
        var c = maskIMG.color;
        maskIMG.color = new Color(c.R, c.G, c.B, alpha * startAlpha);
    }
}

/// <summary>Gives the waiting commander of a tutorial level a higher speed while it has no units to lead.</summary>
public sealed class TutorialCommanderSpeedChanger : Component
{
    public float newSpeed = 12f;
    public CommanderSpawner? commanderSpawner;

    protected override void Awake() => commanderSpawner ??= GetComponent<CommanderSpawner>();

    protected override void Update()
    {
        if (commanderSpawner?.CurrentCommander is { } commander && commander.availableUnits.Count == 0 && commander.Agent is { } agent)
            agent.speed = newSpeed;
    }
}

/// <summary>Marks a unit that the tutorial keeps out of move commands; it has no behaviour.</summary>
public sealed class TutorialIgnoreMoveCommand : Component;
