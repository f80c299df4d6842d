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
    /// <summary>World-bounds wall: glows where the aircraft ("_AircraftWorldPos") comes near.</summary>
    Boundary,
}

/// <summary>
/// Colour, float and vector properties of a surface. A material asset is shared by every renderer that
/// names it, so writing a property (the world-bounds glow) changes them all, as intended.
/// </summary>
public sealed class Material : DataAsset
{
    public Color color = Color.White;
    public ShaderKind shader = ShaderKind.Lit;
    /// <summary>0 = matte, 1 = shiny highlight.</summary>
    public float gloss = 0.2f;
    public Color emission = Color.Black;
    public Dictionary<string, float> floats = new();
    public Dictionary<string, Vector4> vectors = new();

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetFloat(string name, float value) => floats[name] = value;

    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.floats = new Dictionary<string, float>(floats);
        m.vectors = new Dictionary<string, Vector4>(vectors);
        return m;
    }
}
