/*
 * Feeds faulty weapon and spoils components to the content loader and checks the error text it
 * gives back. The constructor writes a few settings files into a ScratchContent, and each theory
 * row adds one component, as JSON, that either holds a bad value itself or refers to one of those
 * files. The error has to name both the place and the problem.
 */
using Engine;
using Engine.Content;

namespace Game.Tests.weapons;

/// <summary>Bad values in weapon and spoils content stop the scene with the file, the path and the field.</summary>
public class WeaponsContentTests : IDisposable
{
    readonly ScratchContent content = new();

    public WeaponsContentTests()
    {
        // This file serves as sound filler: in the row about the short-lived bullet it brings the
        // list to the three settings a Bullet expects, so that the life span is what fails and not
        // the count.
        content.Write("assets/bullets", """{ "type": "BulletSettings", "damageAmount": 10 }""");
        content.Write("assets/shortLived", """{ "type": "BulletSettings", "lifeSpan": 0 }""");
        // Here the fault is an absence: movementCurve is missing.
        content.Write("assets/noCurve", """{ "type": "ResourceSettings", "resourceValue": 10 }""");
        content.Write("assets/missile", """{ "type": "MissileSettings", "speed": -3 }""");
    }

    public void Dispose() => content.Dispose();

    string LoadError(string component) => content.LoadError(component);

    /// <summary>
    /// Each row gives the component, the place the error must name and a piece of the problem text.
    /// A fault in the component itself is placed by its path in the scene, such as
    /// components[0].settings, while a fault in a referenced file is placed by that file's name
    /// with .json added.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Bullet", "settings": ["assets/bullets", "assets/bullets"] }""", "components[0].settings", "expected 3 bullet settings")]
    [InlineData("""{ "type": "AircraftWeaponFireController", "minSightAngle": 200 }""", "components[0].minSightAngle", "outside 0 to 180")]
    [InlineData("""{ "type": "AircraftWeaponFireController", "minFireDistance": 30, "maxFireDistance": 20 }""", "components[0].maxFireDistance", "at least minFireDistance")]
    [InlineData("""{ "type": "Missile" }""", "components[0].settings", "expected missile settings")]
    [InlineData("""{ "type": "Spoils", "resourceSpawnAmount": -1 }""", "components[0].resourceSpawnAmount", "expected 0 or more")]
    [InlineData("""{ "type": "Resource" }""", "components[0].settings", "expected resource settings")]
    [InlineData("""{ "type": "Bullet", "settings": ["assets/shortLived", "assets/bullets", "assets/bullets"] }""", "assets/shortLived.json", "lifeSpan")]
    [InlineData("""{ "type": "Resource", "settings": "assets/noCurve" }""", "assets/noCurve.json", "movementCurve")]
    [InlineData("""{ "type": "Missile", "settings": "assets/missile" }""", "assets/missile.json", "speed")]
    // Settings written in place are named by the scene and the field that holds them.
    [InlineData("""{ "type": "Missile", "settings": { "speed": -3 } }""", "scenes/test.json at $.objects[0].components[0].settings.speed", "expected 0 or more units per second")]
    [InlineData("""{ "type": "Resource", "settings": { "type": "ResourceSettings", "resourceValue": 10 } }""", "scenes/test.json at $.objects[0].components[0].settings.movementCurve", "expected a curve")]
    public void Bad_values_name_their_file_and_field(string component, string where, string problem)
    {
        var error = LoadError(component);
        // Both are substring checks, so the wording around them may change freely.
        Assert.Contains(where, error);
        Assert.Contains(problem, error);
    }
}
