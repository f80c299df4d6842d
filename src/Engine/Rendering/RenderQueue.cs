using System.Numerics;

namespace Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Material? Material;
}

/// <summary>A camera-facing square (particles, sparks, pickups in flight).</summary>
public struct BillboardDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

public struct LineDraw
{
    public Vector3 From;
    public Vector3 To;
    public Color Color;
}

/// <summary>Text anchored at a world point, drawn in screen space at a fixed pixel size.</summary>
public struct LabelDraw
{
    public Vector3 Position;
    public string Text;
    public float Size;
    public Color Color;
    /// <summary>Labels of one group (one object's labels) move together when they keep on screen; null stands alone.</summary>
    public object? Group;
}

/// <summary>
/// What the 3-D view draws this frame, filled by renderable components and read by the host. Lists are
/// reused frame to frame, so collecting allocates nothing once they have grown.
/// </summary>
public sealed class RenderQueue
{
    public readonly List<MeshDraw> Meshes = new(1024);
    public readonly List<BillboardDraw> Billboards = new(1024);
    public readonly List<LineDraw> Lines = new(256);
    public readonly List<LabelDraw> Labels = new(64);

    public void Clear()
    {
        Meshes.Clear();
        Billboards.Clear();
        Lines.Clear();
        Labels.Clear();
    }

    public void Add(Mesh mesh, in Matrix4x4 world, Color color, Material? material) =>
        Meshes.Add(new MeshDraw { Mesh = mesh, World = world, Color = color, Material = material });

    public void Billboard(Vector3 position, float size, Color color) =>
        Billboards.Add(new BillboardDraw { Position = position, Size = size, Color = color });

    public void Line(Vector3 from, Vector3 to, Color color) => Lines.Add(new LineDraw { From = from, To = to, Color = color });

    public void Label(Vector3 position, string text, float size, Color color, object? group = null) =>
        Labels.Add(new LabelDraw { Position = position, Text = text, Size = size, Color = color, Group = group });
}

/// <summary>Anything that puts draws into the 3-D queue; registered with the render system while enabled.</summary>
public interface IRenderable
{
    void Collect(RenderQueue queue);
}
