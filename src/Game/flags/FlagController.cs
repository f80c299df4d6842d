using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A capture flag on the battlefield. Every physics step each free-standing commander inside its volume
/// that is not fighting moves it: a player commander raises it by <see cref="percentChangeInTime"/> per
/// second and colours it the player's side, any other commander lowers it as fast and colours it the
/// enemy's. Several commanders add up; the flag shows the colour of the last one counted. The cloth rides
/// the mast's spline at <see cref="percent"/> (0 at the foot, 1 at the top). Purely decorative: no
/// level's outcome reads it.
///
/// The object needs a trigger collider and a kinematic body (so it meets the commanders' own trigger
/// volumes); the cloth is the first child's second child and carries the spline positioner.
/// Lifecycle: Awake finds the positioner, the collider and the cloth; Start shows the neutral colour
/// and places the cloth.
/// </summary>
public sealed class FlagController : Component, ITriggerListener, IContentChecked
{
    public const string CenterOffsetProperty = "_CenterOffset";

    public float percentChangeInTime = 0.05f;
    /// <summary>Optional material whose "_CenterOffset" follows the flag, for a progress shader.</summary>
    public Material? progressMat;
    public SplinePositioner? splinePositionerComponent;
    /// <summary>
    /// Optional disc on the ground that grows with <see cref="percent"/> in the flag's colour: from the
    /// camera above, the height of the cloth alone is hard to read. It shows what the progress material
    /// would, which our renderer does not draw.
    /// </summary>
    public MeshRenderer? progressDisc;

    [ContentIgnore] public float percent;

    Collider? flagCollider;
    // Our renderers carry the per-object colour, so the flag's "material" is its cloth's renderer.
    MeshRenderer? flagMaterial;
    string? matPercentID;

    public float Percent => percent;
    public Color FlagColor => flagMaterial?.color ?? Color.White;
    public Collider? Volume => flagCollider;

    public void CheckContent(ContentCheck check) => check.Range(percentChangeInTime, 0f, 100f, nameof(percentChangeInTime));

    protected override void Awake()
    {
        splinePositionerComponent ??= GetComponentInChildren<SplinePositioner>(includeInactive: true);
        flagCollider = GetComponent<Collider>();
        percent = 0f;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 1)
            flagMaterial = Transform.GetChild(0).GetChild(1).GameObject.GetComponent<MeshRenderer>();
    }

    protected override void Start()
    {
        if (GeneralSettings.instance is { } settings) Paint(settings.neutralColor);
        if (progressMat != null) matPercentID = CenterOffsetProperty;
        Place();
    }

    public void OnTriggerEnter(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    public void OnTriggerStay(Collider other)
    {
        var go = other.GameObject;
        if (go.Transform.Parent != null) return;
        var commander = go.GetComponent<Commander>();
        if (commander == null || commander.commenderState == ECommenderStates.ECS_Attack) return;
        var settings = GeneralSettings.instance;
        var step = percentChangeInTime * World.Time.DeltaTime;
        if (go.Tag == ConstantContainer.PlayerUnitTag)
        {
            percent += step;
            if (settings != null) Paint(settings.allyColor);
        }
        else
        {
            percent -= step;
            if (settings != null) Paint(settings.enemyColor);
        }
        percent = Math.Clamp(percent, 0f, 1f);
        Place();
    }

    void Paint(Color color)
    {
        if (flagMaterial != null) flagMaterial.color = color;
        if (progressDisc != null) progressDisc.color = color;
    }

    void Place()
    {
        splinePositionerComponent?.SetPercent(percent);
        if (progressDisc != null) progressDisc.Transform.LocalScale = new Vector3(percent, 1f, percent);
        if (progressMat != null && matPercentID != null) progressMat.SetFloat(matPercentID, -Transform.Position.Z);
    }
}
