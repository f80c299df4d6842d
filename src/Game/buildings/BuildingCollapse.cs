using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

/// <summary>
/// A building's fall as a payoff: when its health runs out, the pieces of its standing model topple
/// away from its centre and sink into the ground, the highest first, while its fire burns at full; the
/// building's own death then swaps in the wreck (for a headquarters, after its destruction delay, which
/// <see cref="duration"/> should match). Looks only: no collider, no physics, no random numbers, the
/// same fall on every run.
/// Lifecycle: Awake finds the health on the object; OnEnable and OnDisable pair the death event.
/// </summary>
public sealed class BuildingCollapse : Component, IContentChecked
{
    /// <summary>The standing model; each of its children is one falling piece.</summary>
    public GameObject? model;
    /// <summary>Shown and turned to <see cref="fireRate"/> as the fall starts.</summary>
    public Transform? fire;
    public float fireRate = 60f;
    public float duration = 1f;
    /// <summary>How far the lowest piece sinks; higher pieces fall further, by their height.</summary>
    public float sink = 1.2f;
    /// <summary>Degrees a piece leans over, away from the centre, by the end of the fall.</summary>
    public float tilt = 40f;
    /// <summary>How far a piece slides away from the centre by the end.</summary>
    public float spread = 1.5f;

    HealthComponent? health;
    bool subscribed;
    Action? fall;
    readonly List<Piece> pieces = new();

    struct Piece
    {
        public Transform T;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Away;
        public float Height;
        public float Delay;
    }

    public bool IsFalling { get; private set; }

    public void CheckContent(ContentCheck check)
    {
        if (model == null) check.Fail(nameof(model), "expected the standing model whose children fall");
        check.Positive(duration, 60f, nameof(duration));
        check.Range(sink, 0f, 100f, nameof(sink));
        check.Range(tilt, 0f, 90f, nameof(tilt));
        check.Range(spread, 0f, 100f, nameof(spread));
        check.Range(fireRate, 0f, 100_000f, nameof(fireRate));
    }

    protected override void Awake() => health = GetComponent<HealthComponent>();

    protected override void OnEnable()
    {
        if (health == null || !health.IsAlive) return;
        fall ??= Fall;
        health.OnDeath += fall;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (subscribed && health != null) health.OnDeath -= fall;
        subscribed = false;
    }

    void Fall()
    {
        if (IsFalling || model == null) return;
        IsFalling = true;
        if (fire != null)
        {
            fire.GameObject.SetActive(true);
            Effects.SetEmissionRate(fire, fireRate);
        }
        CollectPieces(model.Transform);
        StartCoroutine(CO_Fall());
    }

    void CollectPieces(Transform root)
    {
        pieces.Clear();
        var top = 0f;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var t = root.GetChild(i);
            var centre = t.LocalPosition + (t.GameObject.GetComponent<MeshRenderer>()?.offset ?? Vector3.Zero);
            var away = new Vector3(centre.X, 0f, centre.Z);
            // A piece on the centre line still falls one way: spread round the compass by its order.
            if (away.LengthSquared() < 1e-4f) away = new Vector3(MathF.Cos(i * 2.4f), 0f, MathF.Sin(i * 2.4f));
            pieces.Add(new Piece { T = t, Position = t.LocalPosition, Rotation = t.LocalRotation, Away = Vector3.Normalize(away), Height = MathF.Max(0f, centre.Y) });
            top = MathF.Max(top, centre.Y);
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            // The highest pieces go first, the base last: the building folds down on itself.
            p.Delay = top > 0f ? (1f - p.Height / top) * 0.35f : 0f;
            pieces[i] = p;
        }
    }

    IEnumerator CO_Fall()
    {
        for (var t = 0f; t < duration;)
        {
            yield return null;
            t += World.Time.DeltaTime;
            Pose(MathEx.Clamp01(t / duration));
        }
    }

    /// <summary>The pieces at <paramref name="progress"/> (0 standing, 1 fallen) of the fall.</summary>
    public void Pose(float progress)
    {
        foreach (var p in pieces)
        {
            if (!p.T.GameObject.Exists()) continue;
            var u = MathEx.Clamp01((progress - p.Delay) / (1f - p.Delay));
            var eased = u * u;
            var axis = Vector3.Cross(Vector3.UnitY, p.Away);
            p.T.LocalRotation = Quaternion.CreateFromAxisAngle(axis, tilt * eased * MathF.PI / 180f) * p.Rotation;
            p.T.LocalPosition = p.Position + p.Away * (spread * u) - Vector3.UnitY * ((sink + p.Height * 0.5f) * eased);
        }
    }
}
