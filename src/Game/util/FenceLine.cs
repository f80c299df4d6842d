using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A fence drawn piece by piece (posts, rail spans): as it wakes, each piece reaching into a
/// <see cref="DecorationKeepOut"/> marked <see cref="DecorationKeepOut.clearsFence"/> (water) is put
/// away, so a fence stops short of a river's banks instead of marching through it. Looks only.
/// </summary>
public sealed class FenceLine : Component
{
    readonly List<MeshRenderer> renderers = new();

    protected override void Awake()
    {
        var water = World.FindObjectsOfType<DecorationKeepOut>(includeInactive: true).FindAll(k => k.clearsFence);
        if (water.Count == 0) return;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var piece = Transform.GetChild(i);
            if (Reaches(piece, water)) piece.GameObject.SetActive(false);
        }
    }

    // A piece reaches the water when its foot, or either end of any of its parts, stands in it.
    bool Reaches(Transform piece, List<DecorationKeepOut> water)
    {
        renderers.Clear();
        piece.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var k in water)
        {
            if (k.Contains(piece.Position)) return true;
            foreach (var r in renderers)
            {
                var half = r.size.X >= r.size.Z ? new Vector3(r.size.X * 0.5f, 0f, 0f) : new Vector3(0f, 0f, r.size.Z * 0.5f);
                var m = r.Transform.LocalToWorld;
                if (k.Contains(Vector3.Transform(r.offset + half, m)) || k.Contains(Vector3.Transform(r.offset - half, m))) return true;
            }
        }
        return false;
    }
}
