/*
 * Keeps a count of colliders from enter and exit calls, and recolours the lamp after each change.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Engine sandbox: a pad that lights up while anything stands in its trigger.</summary>
public sealed class TriggerLight : Component, ITriggerListener
{
    public MeshRenderer? lamp;
    public Color idleColor = new(0.25f, 0.3f, 0.4f);
    public Color litColor = new(1f, 0.85f, 0.3f);

    /// <summary>
    /// With two colliders inside, one leaving gives 1, so the lamp stays lit.
    /// </summary>
    int inside;

    public int Inside => inside;

    protected override void Start() => Apply();

    public void OnTriggerEnter(Collider other)
    {
        inside++;
        Apply();
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        // Without the floor, an unmatched exit would give -1 and the next enter 0, leaving the
        // lamp idle.
        inside = Math.Max(0, inside - 1);
        Apply();
    }

    void Apply()
    {
        if (lamp != null) lamp.color = inside > 0 ? litColor : idleColor;
    }
}
