using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// One bar of a floating 3-D health bar: a flat block whose length follows its fill, anchored at the
/// left end so it shrinks towards it.
/// </summary>
public sealed class HealthBarFill : Component, IFillable, IColorable
{
    public float length = 4f;
    public float fillAmount = 1f;

    MeshRenderer? meshRenderer;

    public float FillAmount
    {
        get => fillAmount;
        set { fillAmount = MathEx.Clamp01(value); Apply(); }
    }

    public Color Color
    {
        get => meshRenderer?.color ?? Color.White;
        set { if (meshRenderer != null) meshRenderer.color = value; }
    }

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        Apply();
    }

    void Apply()
    {
        if (meshRenderer == null) return;
        var w = length * fillAmount;
        meshRenderer.size = new Vector3(MathF.Max(w, 0.0001f), meshRenderer.size.Y, meshRenderer.size.Z);
        meshRenderer.offset = new Vector3(-length * 0.5f + w * 0.5f, meshRenderer.offset.Y, meshRenderer.offset.Z);
    }
}
