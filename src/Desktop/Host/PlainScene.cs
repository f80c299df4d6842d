using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Desktop.Host;

/// <summary>
/// The floor a frame of the game is measured against (<c>--dev --plain-scene N</c>): N lit spheres in a
/// grid that fills the window, one model call each through Raylib's own pipeline, no shadows, no
/// interface, no game. With <c>--frames</c> it prints the same frame report as the game, so the two
/// compare line for line on the same machine and window size.
/// </summary>
static unsafe class PlainScene
{
    /// <summary>A sphere of Raylib's generator with this many rings and slices has 32 triangles.</summary>
    public const int Rings = 4, Slices = 4;

    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 vNormal;
        out vec3 vWorld;
        void main()
        {
            vNormal = mat3(matModel) * vertexNormal;
            vWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Sun, hemisphere light and a highlight: the unshadowed core of the game's lit shader.
    const string Fragment = """
        #version 330
        in vec3 vNormal;
        in vec3 vWorld;
        uniform vec4 colDiffuse;
        uniform vec3 uSunDir;
        uniform vec3 uCameraPos;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vNormal);
            float ndl = max(dot(n, uSunDir), 0.0);
            vec3 hemi = mix(vec3(0.26, 0.24, 0.21), vec3(0.5, 0.6, 0.75), n.y * 0.5 + 0.5);
            vec3 h = normalize(uSunDir + normalize(uCameraPos - vWorld));
            float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.3;
            fragColor = vec4(colDiffuse.rgb * (hemi + vec3(0.9) * ndl) + shine, 1.0);
        }
        """;

    /// <summary>The triangles of one sphere: Raylib's generator makes two per ring and slice.</summary>
    public static int TrianglesPerSphere(int rings, int slices) => 2 * rings * slices;

    internal static int Run(GameOptions options, int spheres, TextWriter output)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Engine.Log.Error("No display found: set DISPLAY");
            return 1;
        }
        var (width, height) = options.Window ?? (1280, 720);
        RaylibLog.Install();
        Raylib.SetConfigFlags(options.Frames != null ? 0 : ConfigFlags.VSyncHint);
        RaylibLog.Starting = true;
        Raylib.InitWindow(width, height, "Skyforge plain scene");
        RaylibLog.Starting = false;
        if (!Raylib.IsWindowReady())
        {
            Engine.Log.Error("Could not open a window with OpenGL 3.3 on this display.");
            return 1;
        }
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var model = Raylib.LoadModelFromMesh(Raylib.GenMeshSphere(0.5f, Rings, Slices));
        model.Materials[0].Shader = shader;
        var sunLoc = Raylib.GetShaderLocation(shader, "uSunDir");
        var eyeLoc = Raylib.GetShaderLocation(shader, "uCameraPos");

        // A grid as wide as the window is, spheres almost touching, the camera just far enough to see it all.
        var aspect = width / (float)height;
        var cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(spheres * aspect)));
        var rows = (spheres + cols - 1) / cols;
        const float spacing = 1.05f;
        const float fov = 45f;
        var halfH = MathF.Max(rows * spacing / 2f, cols * spacing / 2f / aspect);
        var distance = halfH / MathF.Tan(fov * 0.5f * MathF.PI / 180f) + 0.5f;
        var centre = new Vector3((cols - 1) * spacing / 2f, (rows - 1) * spacing / 2f, 0f);
        var camera = new Camera3D(centre + new Vector3(0f, 0f, distance), centre, Vector3.UnitY, fov, CameraProjection.Perspective);
        var sun = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.5f));
        Raylib.SetShaderValue(shader, sunLoc, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, eyeLoc, camera.Position, ShaderUniformDataType.Vec3);
        var positions = new Vector3[spheres];
        var colours = new Color[spheres];
        for (var i = 0; i < spheres; i++)
        {
            positions[i] = new Vector3(i % cols * spacing, i / cols * spacing, 0f);
            colours[i] = new Color((byte)(90 + i * 37 % 160), (byte)(90 + i * 53 % 160), (byte)(90 + i * 71 % 160), (byte)255);
        }

        var frames = options.Frames ?? int.MaxValue;
        using var report = new FrameReport(options.Frames, FrameReport.OpenLog(options.FrameLog));
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            report.BeginFrame(i);
            var submitFrom = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(190, 222, 247, 255));
            Raylib.BeginMode3D(camera);
            for (var k = 0; k < spheres; k++) Raylib.DrawModel(model, positions[k], 1f, colours[k]);
            Raylib.EndMode3D();
            if (options.Screenshot != null && i == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                Screenshot.Write(options.Screenshot);
            }
            var presentFrom = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            report.EndFrame(i, submitFrom, submitFrom, presentFrom, Stopwatch.GetTimestamp());
        }
        if (options.Frames != null)
        {
            report.Print(output);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"plain_scene: {spheres} spheres, {spheres * TrianglesPerSphere(Rings, Slices)} triangles, {width}x{height} on {RaylibLog.Renderer ?? "an unnamed renderer"}"));
        }
        Raylib.UnloadModel(model);
        Raylib.CloseWindow();
        return 0;
    }
}
