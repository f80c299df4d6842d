using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a primitive (or a procedural mesh) at the object's transform, with an optional local offset,
/// rotation and size so one object can carry a shaped part without extra children.
/// </summary>
public sealed class MeshRenderer : Component, IRenderable
{
    public PrimitiveType primitive = PrimitiveType.Cube;
    public Color color = Color.White;
    /// <summary>Shared material asset; the renderer's colour tints it.</summary>
    public Material? material;
    public Vector3 offset;
    public Vector3 size = Vector3.One;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>Replaces the primitive (procedural meshes built by code).</summary>
    [ContentIgnore] public Mesh? mesh;

    public Mesh Mesh => mesh ?? Primitives.Get(primitive);

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().Unregister(this);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset);

    public void Collect(RenderQueue queue)
    {
        var tint = material != null ? material.color * color : color;
        queue.Add(Mesh, LocalMatrix * Transform.LocalToWorld, tint, material);
    }
}

/// <summary>
/// A text label that floats at the object's position (base names, debug markers). It keeps on the
/// screen and out from under the HUD (<see cref="UI.LabelPlacement"/>), moving with the other labels
/// of its parent object, so a pad's name, price and level stay stacked as authored.
/// </summary>
public sealed class WorldLabel : Component, IRenderable
{
    public string text = "";
    public float size = 40f;
    public Color color = Color.White;
    public Vector3 offset;

    protected override void OnEnable() => World.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => World.GetSystem<RenderSystem>().Unregister(this);

    public void Collect(RenderQueue queue)
    {
        if (text.Length > 0) queue.Label(Transform.Position + offset, text, size, color, (object?)Transform.Parent ?? this);
    }
}
