using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Host;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineMesh = Engine.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// Draws the 3-D view of a frame: instanced meshes (opaque near to far, the sky behind them, then
/// transparent far to near, then proximity glows), billboards, lines and world labels. Owns the GPU
/// copies of meshes.
/// </summary>
sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Floats per billboard instance: position and size, then red, green, blue and alpha. At 4
    /// bytes each that is a 32-byte stride, and the attribute offsets in DrawBillboards (0 and 16)
    /// depend on this layout.
    /// </summary>
    const int BillboardFloats = 8;
    const int GlFloat = Rlgl.FLOAT;
    /// <summary>Opaque things drawn with a bounding radius under this many pixels use their mesh's coarse copy.</summary>
    const float SmallPixels = 16f;

    readonly ShaderProgram lit, unlit, glow, sky, billboard, depth;
    readonly ShadowMap? shadows;
    /// <summary>The colour passes of this frame read the sun's depth map.</summary>
    bool shadowsThisFrame;
    /// <summary>
    /// Software path: the depth map is drawn after the colour passes, for the next frame, so its triangles
    /// are set up while the processor's raster threads shade the view, instead of before the view can start.
    /// </summary>
    readonly bool shadowsForNextFrame;
    /// <summary>Where the camera stood when the depth map now held was fitted; NaN while it holds none.</summary>
    Vector3 shadowFitFrom = new(float.NaN);
    readonly Dictionary<EngineMesh, GpuMesh> gpuMeshes = new();
    readonly List<EngineMesh> staleMeshes = new();
    readonly MeshBatches batches = new(new CoarseMeshes());
    readonly TextRenderer text;
    readonly uint emptyVao;
    readonly uint billboardVao, billboardCornerVbo;
    uint billboardInstanceVbo;
    int billboardCapacity;
    float[] billboardData = new float[BillboardFloats * 256];
    int frame;

    // Per-frame values shared by the passes.
    Matrix4x4 view, viewProj;
    Vector3 cameraPos, camRight, camUp, camForward, sunDir, sunColor, skyLight, groundLight, fogColor, fog;
    float time;

    /// <summary>
    /// Read anew during each frame, so a change takes effect at the next Draw. The unlit pass and
    /// the lines have no toggle.
    /// </summary>
    readonly DrawToggles toggles;

    /// <param name="software">The processor rasterises (no graphics chip): cheaper shadow reads, the depth map a frame ahead.</param>
    public SceneRenderer(TextRenderer text, DrawToggles toggles, bool software = false)
    {
        this.text = text;
        this.toggles = toggles;
        shadowsForNextFrame = software;
        lit = software
            ? ShaderProgram.Load("lit", "#version 330\n#define SOFTWARE_LIT\n" + ShaderSources.MeshVertex, ShaderSources.SoftwareLitFragment)
            : ShaderProgram.Load("lit", "#version 330\n" + ShaderSources.MeshVertex, "#version 330\n#define LIT\n" + ShaderSources.MeshFragment);
        unlit = ShaderProgram.Load("unlit", "#version 330\n" + ShaderSources.MeshVertex, "#version 330\n#define UNLIT\n" + ShaderSources.MeshFragment);
        glow = ShaderProgram.Load("proximity glow", "#version 330\n" + ShaderSources.MeshVertex, "#version 330\n#define PROXIMITY_GLOW\n" + ShaderSources.MeshFragment);
        sky = ShaderProgram.Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        billboard = ShaderProgram.Load("billboard", ShaderSources.BillboardVertex, ShaderSources.BillboardFragment);
        depth = ShaderProgram.Load("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        shadows = ShadowMap.TryCreate(filtered: software);
        emptyVao = Rlgl.LoadVertexArray();

        // Two triangles of a unit quad centred on the origin; the instance buffer carries centre, size, colour.
        billboardVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(billboardVao);
        var corners = stackalloc float[] { -0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f };
        billboardCornerVbo = Rlgl.LoadVertexBuffer(corners, 12 * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    /// <summary>GPU draw calls of the last frame for the 3-D view (sky, shadow and colour passes, billboards).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the colour passes of the last frame drew (the shadow pass not counted).</summary>
    public long Triangles { get; private set; }

    /// <summary>Mesh instances the game submitted last frame, and how many the camera kept.</summary>
    public (int Submitted, int Visible) Instances => (batches.Submitted, batches.Visible);

    /// <summary>The framebuffer the view is drawn into this frame; 0 is the window.</summary>
    (uint Id, int Width, int Height) target;

    /// <summary>Draws into a texture (the 3-D view at a render scale) instead of the window.</summary>
    public void Draw(World world, in ScreenMapping screen, RenderTexture2D into)
    {
        // Set before drawing, since the shadow pass needs it to return to the right framebuffer
        // and label drawing is decided by it. The finally block puts it back to the window even if
        // drawing throws.
        target = (into.Id, into.Texture.Width, into.Texture.Height);
        try { Draw(world, screen); }
        finally { target = default; }
    }

    public void Draw(World world, in ScreenMapping screen)
    {
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        var render = world.GetSystem<RenderSystem>();
        var env = render.Environment;
        var camera = render.ActiveCamera;
        if (camera == null)
        {
            Raylib.ClearBackground(ToRaylib(env?.skyBottom ?? new EngineColor(0.1f, 0.12f, 0.16f)));
            return;
        }
        Raylib.ClearBackground(ToRaylib(env?.fogColor ?? new EngineColor(0.75f, 0.87f, 0.97f)));
        var queue = render.Collect();
        labelKeepOut = world.GetSystem<Engine.UI.UiSystem>().LabelKeepOut;
        SetUpFrame(world, render, camera, env, screen);

        Rlgl.DrawRenderBatchActive();
        batches.Build(queue);
        // Pixels one world unit spans at unit distance in the frame's target (a scaled view has fewer).
        var pixelsPerUnit = screen.WindowHeight / (2f * MathF.Tan(camera.fieldOfView * 0.5f * MathEx.Deg2Rad));
        batches.CullForCamera(new Frustum(viewProj), cameraPos, SmallPixels / pixelsPerUnit);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var hasSun = render.MainLight != null && !toggles.NoShadows;
        if (shadowsForNextFrame) shadowsThisFrame = hasSun && ShadowMapFits();
        else shadowsThisFrame = DrawShadowMap(camera, hasSun, screen);
        // The view flips z, so the engine's outward (clockwise on screen) faces arrive as GL back faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        if (!toggles.NoLit) DrawPass(lit, batches.Of(ShaderKind.Lit));
        DrawPass(unlit, batches.Of(ShaderKind.Unlit));
        // After the opaque meshes, so only the pixels they left empty pay for the sky.
        if (!toggles.NoSky) DrawSky(env, camera, screen);

        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!toggles.NoTransparent) DrawPass(lit, batches.Of(ShaderKind.Transparent));
        Rlgl.DisableBackfaceCulling();
        if (!toggles.NoGlow) DrawPass(glow, batches.Of(ShaderKind.ProximityGlow));
        if (!toggles.NoBillboards) DrawBillboards(queue);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (shadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.EnableDepthMask();
        if (shadowsForNextFrame && !DrawShadowMap(camera, hasSun, screen)) shadowFitFrom = new Vector3(float.NaN);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();

        DrawLines(queue);
        Rlgl.DisableDepthTest();
        // Into a scaled texture, labels would blur like the meshes: they wait for the window instead.
        labelsPending = target.Id != 0 ? (queue, camera) : default;
        if (target.Id == 0) DrawLabels(queue, camera, screen);
        if ((frame & 1023) == 0) DropStaleMeshes();
    }

    (RenderQueue? Queue, Engine.Rendering.Camera? Camera) labelsPending;

    Engine.UI.ScreenRect[] labelRects = [], labelPlaced = [];
    object?[] labelGroups = [];
    bool[] labelShown = [];
    float[] labelDepths = [];

    /// <summary>The HUD's rectangles of the frame, which the labels keep out of.</summary>
    IReadOnlyList<Engine.UI.ScreenRect> labelKeepOut = Array.Empty<Engine.UI.ScreenRect>();

    /// <summary>The labels of a view drawn into a texture, sharp at the window's own size over the stretched view.</summary>
    public void DrawPendingLabels(in ScreenMapping window)
    {
        // Taken and cleared in one go, so a second call draws nothing. After a view drawn straight
        // into the window there is nothing pending either.
        var (queue, camera) = labelsPending;
        labelsPending = default;
        if (queue != null && camera != null) DrawLabels(queue, camera, window);
    }

    /// <summary>
    /// Must run before culling and the passes, which read these fields. A missing light or
    /// environment is replaced by fixed defaults.
    /// </summary>
    void SetUpFrame(World world, RenderSystem render, Engine.Rendering.Camera camera, SceneEnvironment? env, in ScreenMapping screen)
    {
        var aspect = screen.WindowWidth / screen.WindowHeight;
        view = camera.ViewMatrix;
        // The engine's projection maps depth to [0, 1]; OpenGL clips to [-1, 1]: z' = 2z - w.
        var toGlDepth = Matrix4x4.Identity;
        // Vectors are rows here, so M43 multiplies w and the conversion comes last in the product.
        // With w = 1, depth 0 becomes -1, 0.5 becomes 0 and 1 stays 1.
        toGlDepth.M33 = 2f;
        toGlDepth.M43 = -1f;
        viewProj = view * camera.ProjectionMatrix(aspect) * toGlDepth;
        var t = camera.Transform;
        cameraPos = t.Position;
        camRight = t.Right;
        camUp = t.Up;
        camForward = t.Forward;
        var light = render.MainLight;
        // Points from the scene towards the sun, hence the negated forward direction. The fallback
        // still shades the scene, but casts no shadows because DrawShadowMap asks for a real
        // light.
        sunDir = light != null ? -light.Transform.Forward.Normalized() : Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.4f));
        var sun = light != null ? light.color * light.intensity : new EngineColor(1f, 0.97f, 0.9f);
        sunColor = Rgb(sun) * 0.6f;
        var ambient = env?.ambient ?? new EngineColor(0.45f, 0.48f, 0.55f);
        var skyTop = env?.skyTop ?? new EngineColor(0.36f, 0.6f, 0.9f);
        // Hemisphere light: sky-tinted from above, a darker warm bounce from the ground.
        skyLight = Vector3.Lerp(Rgb(ambient), Rgb(skyTop), 0.2f) * 1.1f;
        groundLight = Rgb(ambient) * new Vector3(0.58f, 0.53f, 0.48f);
        fogColor = Rgb(env?.fogColor ?? new EngineColor(0.75f, 0.87f, 0.97f));
        // Fog needs a start above 0 and an end beyond it: 20 to 100 turns it on, 0 to 100 leaves
        // it off. The result travels as the third component of fog, 1 or 0.
        var fogOn = env != null && env.fogStart > 0f && env.fogEnd > env.fogStart;
        fog = new Vector3(env?.fogStart ?? 0f, env?.fogEnd ?? 0f, fogOn ? 1f : 0f);
        time = world.Time.UnscaledTime;
    }

    void DrawSky(SceneEnvironment? env, Engine.Rendering.Camera camera, in ScreenMapping screen)
    {
        sky.Use();
        ShaderProgram.Set(sky.Location("uCamRight"), camRight);
        ShaderProgram.Set(sky.Location("uCamUp"), camUp);
        ShaderProgram.Set(sky.Location("uCamForward"), camForward);
        var tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * MathEx.Deg2Rad);
        // Half the width and height of the view at unit distance, which with the camera axes gives
        // the view ray of a pixel. At 1280 by 720 and 60 degrees this is about (1.026, 0.577).
        ShaderProgram.Set(sky.Location("uTanHalf"), new Vector2(tanHalf * screen.WindowWidth / screen.WindowHeight, tanHalf));
        ShaderProgram.Set(sky.Location("uSkyTop"), Rgb(env?.skyTop ?? new EngineColor(0.36f, 0.6f, 0.9f)));
        ShaderProgram.Set(sky.Location("uSkyBottom"), Rgb(env?.skyBottom ?? new EngineColor(0.75f, 0.87f, 0.97f)));
        ShaderProgram.Set(sky.Location("uSunDir"), sunDir);
        ShaderProgram.Set(sky.Location("uSunColor"), sunColor);
        // Depth-tested but not written: it lies at the far plane, behind everything drawn so far.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, 3);
        // Culling comes back for the transparent pass. The depth mask stays off, as Draw keeps it
        // off until the billboards are done.
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>
    /// A depth map drawn last frame serves this one while the camera has not jumped since (a cut, a new
    /// scene): then the view goes unshadowed for a frame rather than showing shadows of another place.
    /// </summary>
    bool ShadowMapFits() =>
        shadows != null && batches.Of(ShaderKind.Lit).Count > 0 && Vector3.DistanceSquared(shadowFitFrom, cameraPos) < MaxShadowLag * MaxShadowLag;

    /// <summary>How far the camera may move between fitting the depth map and reading it (world units).</summary>
    const float MaxShadowLag = 25f;

    /// <summary>Opaque lit meshes into the sun's depth map; both faces, so open shapes (planes) cast too. False when nothing was drawn.</summary>
    bool DrawShadowMap(Engine.Rendering.Camera camera, bool hasSun, in ScreenMapping screen)
    {
        var casters = batches.Of(ShaderKind.Lit);
        if (shadows == null || !hasSun || casters.Count == 0) return false;
        var tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * MathEx.Deg2Rad);
        shadows!.Fit(cameraPos, camRight, camUp, camForward, tanHalf, screen.WindowWidth / screen.WindowHeight, camera.nearClip, camera.farClip, sunDir,
            batches.LitMin, batches.LitMax);
        batches.CullForShadow(new Frustum(shadows.ViewProjection), new Frustum(viewProj), sunDir);
        shadows.Begin();
        Rlgl.DisableBackfaceCulling();
        depth.Use();
        ShaderProgram.Set(depth.Location("uViewProj"), shadows.ViewProjection);
        for (var i = 0; i < casters.Count; i++)
        {
            var b = casters[i];
            if (b.ShadowCount == 0) continue;
            var mesh = b.Coarse ?? b.Mesh;
            GpuFor(mesh).DrawInstanced(b.ShadowData, b.ShadowCount, mesh.IndexCount, frame);
            DrawCalls++;
        }
        Rlgl.DisableVertexArray();
        shadows.End(target.Id, target.Width, target.Height);
        shadowFitFrom = cameraPos;
        return true;
    }

    void SetShadowUniforms(ShaderProgram p)
    {
        // Set even without shadows: uniforms keep their value between frames, so an earlier 1 in
        // the second component would leave shadows on. The others are one texel in texture
        // coordinates, 1.5 texels in world units and the shadow distance.
        ShaderProgram.Set(p.Location("uShadow"), new Vector4(1f / ShadowMap.Size, shadowsThisFrame ? 1f : 0f,
            shadows != null ? shadows.TexelWorld * 1.5f : 0f, ShadowMap.Distance));
        if (!shadowsThisFrame) return;
        ShaderProgram.Set(p.Location("uLightViewProj"), shadows!.ViewProjection);
        // One texel's world size as a share of the map's depth range: a texel of 0.05 over a range
        // of 100 gives 0.0005.
        ShaderProgram.Set(p.Location("uShadowBias"), shadows.TexelWorld / shadows.DepthRange);
        var unit = 1;
        var loc = p.Location("uShadowMap");
        // A sampler takes the number of its texture unit, here 1 to match the slot below. The
        // location is negative when the shader has no such active uniform.
        if (loc >= 0) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadows.Texture);
        Rlgl.ActiveTextureSlot(0);
    }

    void SetSceneUniforms(ShaderProgram p)
    {
        ShaderProgram.Set(p.Location("uViewProj"), viewProj);
        ShaderProgram.Set(p.Location("uCameraPos"), cameraPos);
        ShaderProgram.Set(p.Location("uSunDir"), sunDir);
        ShaderProgram.Set(p.Location("uSunColor"), sunColor);
        ShaderProgram.Set(p.Location("uSkyLight"), skyLight);
        ShaderProgram.Set(p.Location("uGroundLight"), groundLight);
        ShaderProgram.Set(p.Location("uFogColor"), fogColor);
        ShaderProgram.Set(p.Location("uFog"), fog);
        ShaderProgram.Set(p.Location("uTime"), time);
        // The transparent pass uses the same program, so it receives shadows too.
        if (p == lit) SetShadowUniforms(p);
    }

    void DrawPass(ShaderProgram program, List<MeshBatches.Batch> list)
    {
        if (list.Count == 0) return;
        program.Use();
        SetSceneUniforms(program);
        var glowPass = program == glow;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Count + b.SmallCount == 0) continue;
            if (glowPass && b.Material != null)
            {
                var point = b.Material.GlowPoint;
                ShaderProgram.Set(program.Location("uGlow"), new Vector4(point.X, point.Y, point.Z, b.Material.glowRadius));
                ShaderProgram.Set(program.Location("uGlowBase"), b.Material.baseAlpha);
            }
            if (b.Count > 0)
            {
                GpuFor(b.Mesh).DrawInstanced(b.Data, b.Count, b.Mesh.IndexCount, frame);
                DrawCalls++;
                Triangles += (long)b.Count * (b.Mesh.IndexCount / 3);
            }
            if (b.SmallCount > 0)
            {
                GpuFor(b.Coarse!).DrawInstanced(b.SmallData, b.SmallCount, b.Coarse!.IndexCount, frame);
                DrawCalls++;
                Triangles += (long)b.SmallCount * (b.Coarse!.IndexCount / 3);
            }
        }
    }

    GpuMesh GpuFor(EngineMesh mesh)
    {
        if (!gpuMeshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            DrawCaches.Filled();
            gpuMeshes.Add(mesh, gpu);
        }
        gpu.Sync(mesh);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    void DrawBillboards(RenderQueue queue)
    {
        var items = CollectionsMarshal.AsSpan(queue.Billboards);
        if (items.Length == 0) return;
        if (billboardData.Length < items.Length * BillboardFloats)
        {
            billboardData = new float[items.Length * BillboardFloats * 2];
            DrawCaches.Filled();
        }
        var n = 0;
        foreach (ref readonly var b in items)
        {
            if (b.Color.A <= 0.001f || b.Size <= 0f) continue;
            var o = n * BillboardFloats;
            billboardData[o] = b.Position.X; billboardData[o + 1] = b.Position.Y; billboardData[o + 2] = b.Position.Z; billboardData[o + 3] = b.Size;
            billboardData[o + 4] = b.Color.R; billboardData[o + 5] = b.Color.G; billboardData[o + 6] = b.Color.B; billboardData[o + 7] = b.Color.A;
            n++;
        }
        if (n == 0) return;
        billboard.Use();
        ShaderProgram.Set(billboard.Location("uViewProj"), viewProj);
        ShaderProgram.Set(billboard.Location("uCamRight"), camRight);
        ShaderProgram.Set(billboard.Location("uCamUp"), camUp);
        ShaderProgram.Set(billboard.Location("uCameraPos"), cameraPos);
        ShaderProgram.Set(billboard.Location("uFogColor"), fogColor);
        ShaderProgram.Set(billboard.Location("uFog"), fog);
        Rlgl.EnableVertexArray(billboardVao);
        if (n > billboardCapacity)
        {
            if (billboardInstanceVbo != 0) Rlgl.UnloadVertexBuffer(billboardInstanceVbo);
            billboardCapacity = Math.Max(256, billboardCapacity);
            while (billboardCapacity < n) billboardCapacity *= 2;
            billboardInstanceVbo = Rlgl.LoadVertexBuffer(null, billboardCapacity * BillboardFloats * sizeof(float), true);
            Rlgl.SetVertexAttribute(1, 4, GlFloat, false, BillboardFloats * sizeof(float), 0);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttributeDivisor(1, 1);
            Rlgl.SetVertexAttribute(2, 4, GlFloat, false, BillboardFloats * sizeof(float), 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttributeDivisor(2, 1);
        }
        fixed (float* data = billboardData) Rlgl.UpdateVertexBuffer(billboardInstanceVbo, data, n * BillboardFloats * sizeof(float), 0);
        Rlgl.DrawVertexArrayInstanced(0, 6, n);
        DrawCalls++;
    }

    void DrawLines(RenderQueue queue)
    {
        var lines = CollectionsMarshal.AsSpan(queue.Lines);
        if (lines.Length == 0) return;
        // Raylib's own batch draws the lines; give it our camera the way its 3-D mode would.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves Raylib's projection; EndMode3D below pops it again, so the two must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var vp = viewProj;
        // The engine's row-major memory is exactly the column-major transpose OpenGL wants.
        Rlgl.MultMatrixf((float*)&vp);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // viewProj already contains the view, so the model-view matrix has to be the identity.
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        foreach (ref readonly var l in lines)
        {
            var c = ToRaylib(l.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(l.From.X, l.From.Y, l.From.Z);
            Rlgl.Vertex3f(l.To.X, l.To.Y, l.To.Z);
        }
        Rlgl.End();
        // Flushes the lines while the camera's matrix is still in place, then restores the
        // projection, resets the model-view matrix and turns the depth test off.
        Raylib.EndMode3D();
    }

    void DrawLabels(RenderQueue queue, Engine.Rendering.Camera camera, in ScreenMapping screen)
    {
        if (toggles.NoLabels) return;
        var labels = CollectionsMarshal.AsSpan(queue.Labels);
        var n = labels.Length;
        if (labelRects.Length < n)
        {
            var grown = Math.Max(n, labelRects.Length * 2);
            labelRects = new Engine.UI.ScreenRect[grown];
            labelPlaced = new Engine.UI.ScreenRect[grown];
            labelGroups = new object?[grown];
            labelShown = new bool[grown];
            labelDepths = new float[grown];
        }
        // Where each label would sit on its projected point, in logic pixels (none behind the camera).
        for (var i = 0; i < n; i++)
        {
            ref readonly var l = ref labels[i];
            labelGroups[i] = l.Group;
            labelRects[i] = default;
            labelDepths[i] = 0f;
            if (string.IsNullOrEmpty(l.Text) || l.Color.A <= 0.001f) continue;
            var p = camera.WorldToScreenPoint(l.Position);
            if (p.Z <= camera.nearClip) continue;
            var extent = text.Measure(l.Text, screen.ToWindowLength(l.Size)) / screen.Scale;
            labelDepths[i] = p.Z;
            labelRects[i] = new Engine.UI.ScreenRect(p.X - extent.X * 0.5f, p.Y - extent.Y * 0.5f, extent.X, extent.Y);
        }
        // On screen and clear of the HUD, one object's labels together; those whose object is out of sight are not drawn.
        Engine.UI.LabelPlacement.PlaceGroups(labelRects.AsSpan(0, n), labelGroups.AsSpan(0, n), screen.LogicSize, labelKeepOut,
            labelPlaced.AsSpan(0, n), labelShown.AsSpan(0, n), labelDepths.AsSpan(0, n));
        for (var i = 0; i < n; i++)
        {
            if (!labelShown[i]) continue;
            ref readonly var l = ref labels[i];
            var size = screen.ToWindowLength(l.Size);
            var placed = labelPlaced[i];
            var topLeft = screen.ToWindow(new Vector2(placed.X, placed.YMax));
            var outlineColor = new EngineColor(0.05f, 0.07f, 0.12f, 0.85f * l.Color.A);
            var outline = MathF.Max(1f, size * 0.07f);
            text.Prepare(l.Text, size, l.Color, outlineColor, outline);
            text.DrawCached(l.Text, topLeft, size, l.Color, outlineColor, outline);
        }
        Array.Clear(labelGroups, 0, n); // no object of a scene left behind is held
    }

    void DropStaleMeshes()
    {
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in gpuMeshes)
            if (frame - gpu.LastUsedFrame > 600) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes)
        {
            gpuMeshes[mesh].Dispose();
            gpuMeshes.Remove(mesh);
        }
        if (staleMeshes.Count > 0) DrawCaches.Filled();
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamps before the cast, so values above 1 do not wrap around; adding 0.5 rounds to nearest.
    /// 0.5 becomes 128, and 1.5 becomes 255.
    /// </summary>
    public static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Needs the OpenGL context still alive. The text renderer was passed in and is left to its
    /// owner.
    /// </summary>
    public void Dispose()
    {
        foreach (var gpu in gpuMeshes.Values) gpu.Dispose();
        gpuMeshes.Clear();
        // Still 0 when no billboard was ever drawn.
        if (billboardInstanceVbo != 0) Rlgl.UnloadVertexBuffer(billboardInstanceVbo);
        Rlgl.UnloadVertexBuffer(billboardCornerVbo);
        Rlgl.UnloadVertexArray(billboardVao);
        Rlgl.UnloadVertexArray(emptyVao);
        lit.Dispose();
        unlit.Dispose();
        glow.Dispose();
        sky.Dispose();
        billboard.Dispose();
        depth.Dispose();
        shadows?.Dispose();
    }
}
