/*
 * Binds one JSON level through the content library and checks that its camera, spline, particle
 * and animator components work together once the world steps. The level is written to a temporary
 * directory, loaded as a prefab and instantiated, and the single test then reads each rig in turn.
 * The checks share one world and its clock, so they depend on their order: each step made for the
 * cameras also ages the particles.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

/// <summary>Every authored field of the animation components binds from a content file.</summary>
public class AnimationContentTests
{
    /// <summary>
    /// References such as "#base" name the id of another object, or of the same one, as with
    /// "#road". "AircraftCamera" has the higher priority, 5 against 1, so a live "PlayerCamera" can
    /// only come from the driver's initialState.
    /// </summary>
    const string Level = """
        { "name": "Level", "children": [
            { "id": "plane", "position": [0, 10, 0] },
            { "id": "flight", "components": [ { "type": "VirtualCamera", "cameraName": "AircraftCamera", "priority": 5,
                "follow": "#plane", "lookAt": "#plane", "followOffset": [0, 4, -12], "offsetSpace": "TargetYaw", "noiseAmplitude": 0 } ] },
            { "id": "base", "position": [0, 30, -20], "components": [ { "type": "VirtualCamera", "cameraName": "PlayerCamera", "priority": 1 } ] },
            { "id": "main", "components": [
                { "type": "Camera" },
                { "type": "CameraBrain", "defaultBlendStyle": "Linear", "defaultBlendDuration": 1.5 },
                { "type": "CameraStateDriver", "initialState": "PlayerCamera",
                  "states": [ { "state": "PlayerCamera", "camera": "#base" }, { "state": "AircraftCamera", "camera": "#flight" } ],
                  "blends": [ { "from": "PlayerCamera", "to": "AircraftCamera", "style": "Cut" } ] } ] },
            { "id": "road", "components": [
                { "type": "SplinePath", "points": [[0, 0, 0], [0, 0, 10], [10, 0, 20]], "closed": false },
                { "type": "SplineMesh", "spline": "#road", "width": 3, "segments": 20, "clipTo": 0.5, "color": "#C0B090" } ] },
            { "id": "flag", "components": [ { "type": "SplinePositioner", "spline": "#road", "percent": 0.25 } ] },
            { "id": "smoke", "components": [ { "type": "ParticleEmitter", "rateOverTime": 4, "startLifetime": [1, 2], "startSize": 0.3,
                "endColor": [0.2, 0.2, 0.2, 0], "shape": "Sphere", "renderMode": "Cube",
                "bursts": [ { "time": 0, "count": 6 } ] } ] },
            { "id": "pilot", "components": [ { "type": "Animator", "controller": {
                "defaultState": "Idle",
                "parameters": [ { "name": "Speed" } ],
                "states": [ { "name": "Idle" }, { "name": "Walk", "clip": { "kind": "Bob" } } ],
                "anyState": [ { "to": "Walk", "conditions": [ { "parameter": "Speed", "mode": "Greater", "threshold": 0.5 } ] } ] } } ] }
        ] }
        """;

    [Fact]
    public void A_level_rig_from_content_runs()
    {
        var dir = Directory.CreateTempSubdirectory("anim-content");
        try
        {
            // The folder and file name have to match the "prefabs/level" key used below, which
            // carries no extension.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "prefabs"));
            File.WriteAllText(Path.Combine(dir.FullName, "prefabs", "level.json"), Level);
            var world = TestWorld.Create();
            var root = new ContentLibrary(dir.FullName).GetPrefab("prefabs/level").Instantiate(world);
            world.Step(0.1f);

            var brain = root.GetComponentInChildren<CameraBrain>()!;
            Assert.Equal("PlayerCamera", brain.ActiveVirtualCamera!.CameraName); // the state beats priority
            // The camera on "base" follows nothing, so the brain simply takes over that object's
            // own position.
            Assert.Equal(new Vector3(0, 30, -20), brain.Transform.Position);
            brain.SetState("AircraftCamera");
            world.Step(0.1f);
            // The default blend lasts 1.5 s and would still be running after this 0.1 s step; only
            // the bound Cut rule can have ended it.
            Assert.False(brain.IsBlending); // the authored cut
            // The plane at (0, 10, 0) has no yaw, so the offset (0, 4, -12) is added unturned.
            Assert.Equal(new Vector3(0, 14, -12), brain.Transform.Position);

            var flag = root.Transform.Find("flag")!;
            var road = root.GetComponentInChildren<SplinePath>()!;
            // Projecting the flag back onto the road returns the fraction it was placed at, which
            // proves that "#road" was resolved.
            Assert.Equal(0.25f, road.Project(flag.Position), 3);
            // clipTo 0.5 keeps 10 of the 20 segments, and 10 segments of two triangles need 10 · 6
            // = 60 indices.
            Assert.Equal(60, root.GetComponentInChildren<SplineMesh>()!.Mesh.IndexCount);

            // Two steps of 0.1 s at 4 per second earn less than one whole particle, and the
            // shortest lifetime of 1 s has not passed, so just the burst is counted.
            var smoke = root.GetComponentInChildren<ParticleEmitter>()!;
            Assert.Equal(6, smoke.ParticleCount); // the burst; 0.4 particles of rate carried over
            Assert.Equal(2f, smoke.MaxStartLifetime);

            var pilot = root.GetComponentInChildren<Animator>()!;
            pilot.SetFloat("Speed", 1f);
            world.Step(0.1f);
            Assert.True(pilot.IsInState("Walk"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
