/*
 * Loads JSON materials from a content folder through ContentLibrary and checks how the proximity
 * glow fields are read, validated and carried into a clone, with the glow rules applying to the
 * ProximityGlow shader and not to Lit.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Content;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_proximity_glow_reads_its_point_from_the_vector_its_content_names()
    {
        using var folder = new ContentFolder();
        folder.Write("assets/glow", """{ "type": "Material", "shader": "ProximityGlow", "glowPointProperty": "_Beacon", "glowRadius": 12, "baseAlpha": 0.05 }""");
        var glow = new ContentLibrary(folder.Root).GetAsset<Material>("assets/glow");

        // A vector set under a name other than the one in glowPointProperty must leave GlowPoint
        // at zero.
        glow.SetVector("_Other", new Vector4(9, 9, 9, 1));
        Assert.Equal(Vector4.Zero, glow.GlowPoint);
        glow.SetVector("_Beacon", new Vector4(1, 2, 3, 1));
        Assert.Equal(new Vector4(1, 2, 3, 1), glow.GlowPoint);
        Assert.Equal(12f, glow.glowRadius);
        Assert.Equal(0.05f, glow.baseAlpha);
        Assert.Equal(new Vector4(1, 2, 3, 1), glow.Clone().GlowPoint);
    }

    /// <summary>
    /// Each row splices one bad field into otherwise valid JSON; in the $$ raw string, doubled
    /// braces interpolate and single braces stay literal. The error must carry the file path with
    /// its .json extension, although the asset is requested without it.
    /// </summary>
    [Theory]
    [InlineData("\"glowPointProperty\": \"\"", "glowPointProperty", "expected the name of a vector property")]
    [InlineData("\"glowRadius\": 0", "glowRadius", "expected more than 0")]
    [InlineData("\"baseAlpha\": 1.5", "baseAlpha", "outside 0 to 1")]
    public void A_proximity_glow_with_bad_values_names_the_file_and_the_field(string field, string name, string problem)
    {
        using var folder = new ContentFolder();
        folder.Write("assets/glow", $$"""{ "type": "Material", "shader": "ProximityGlow", {{field}} }""");
        var error = Assert.Throws<ContentError>(() => new ContentLibrary(folder.Root).GetAsset<Material>("assets/glow"));
        Assert.Contains("assets/glow.json", error.File);
        Assert.Equal(name, error.Field);
        Assert.Contains(problem, error.Problem);
    }

    /// <summary>
    /// The empty glowPointProperty that fails under ProximityGlow loads here without an error.
    /// </summary>
    [Fact]
    public void Glow_fields_are_not_checked_on_other_kinds()
    {
        using var folder = new ContentFolder();
        folder.Write("assets/plain", """{ "type": "Material", "shader": "Lit", "glowPointProperty": "" }""");
        Assert.Equal(ShaderKind.Lit, new ContentLibrary(folder.Root).GetAsset<Material>("assets/plain").shader);
    }
}
