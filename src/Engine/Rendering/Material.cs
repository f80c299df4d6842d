using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Lit flat colour.</summary>
    Lit,
    /// <summary>Unlit colour (glows, markers, sky bits).</summary>
    Unlit,
    /// <summary>Lit, alpha blended.</summary>
    Transparent,
    /// <summary>
    /// A faint see-through surface that lights up near a point (<see cref="Material.GlowPoint"/>) and
    /// fades where it separates the eye from that point, so it never veils what it glows for.
    /// </summary>
    ProximityGlow,
}

/// <summary>
/// Colour, float and vector properties of a surface. A material asset is shared by every renderer that
/// names it, so writing a property (a glow point) changes them all, as intended.
/// </summary>
public sealed class Material : DataAsset, IContentChecked
{
    public Color color = Color.White;
    public ShaderKind shader = ShaderKind.Lit;
    /// <summary>0 = matte, 1 = shiny highlight.</summary>
    public float gloss = 0.2f;
    public Color emission = Color.Black;
    public Dictionary<string, float> floats = new();
    public Dictionary<string, Vector4> vectors = new();

    /// <summary>Proximity glow: the vector property whose xyz is the glow's centre, written by whoever owns the point.</summary>
    public string glowPointProperty = "_GlowPoint";
    /// <summary>Proximity glow: distance from the point at which the glow has faded out.</summary>
    public float glowRadius = 18f;
    /// <summary>Proximity glow: opacity of the surface far from the point.</summary>
    public float baseAlpha = 0.1f;

    public Vector4 GlowPoint => GetVector(glowPointProperty);

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetFloat(string name, float value) => floats[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    /// <summary>A glow's point is written every frame: its slot exists from the start, so no frame adds it.</summary>
    public override void OnLoaded()
    {
        if (shader == ShaderKind.ProximityGlow && !string.IsNullOrWhiteSpace(glowPointProperty)) vectors.TryAdd(glowPointProperty, Vector4.Zero);
    }

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.floats = new Dictionary<string, float>(floats);
        m.vectors = new Dictionary<string, Vector4>(vectors);
        return m;
    }

    public void CheckContent(ContentCheck check)
    {
        if (shader != ShaderKind.ProximityGlow) return;
        if (string.IsNullOrWhiteSpace(glowPointProperty)) check.Fail("glowPointProperty", "expected the name of a vector property");
        check.Positive(glowRadius, "glowRadius");
        check.Range(baseAlpha, 0f, 1f, "baseAlpha");
    }
}
