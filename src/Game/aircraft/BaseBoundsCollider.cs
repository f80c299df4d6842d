using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The base's walkable rectangle for the pilot, read from a box on the base; the box is switched off once read.</summary>
public sealed class BaseBoundsCollider : Component
{
    [ContentIgnore] public Vector2 min;
    [ContentIgnore] public Vector2 max;
    bool ready;

    public bool IsReady => ready;

    protected override void Awake() => Read();

    void Read()
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        var b = box.Bounds;
        min = new Vector2(b.Min.X, b.Min.Z);
        max = new Vector2(b.Max.X, b.Max.Z);
        box.Enabled = false;
        ready = true;
    }

    public Vector3 Clamp(Vector3 position) => !ready ? position
        : new Vector3(MathEx.Clamp(position.X, min.X, max.X), position.Y, MathEx.Clamp(position.Z, min.Y, max.Y));
}
