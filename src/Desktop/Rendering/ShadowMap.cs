using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The sun's depth map over the part of the world the camera sees up to <see cref="Distance"/>. The
/// light box is a fixed-size sphere fit snapped to whole texels, so shadows do not shimmer while the
/// camera moves or turns. Two maps take turns: a new one is drawn into the map the frame before did not
/// draw, so a software renderer, whose raster threads may still be shading the last frame's view from the
/// other map, need not wait for them before it overwrites it.
/// </summary>
sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;
    /// <summary>How far from the camera shadows reach (they fade out before it).</summary>
    public const float Distance = 260f;

    readonly uint[] fbos;
    readonly uint[] depthTextures;
    /// <summary>The map last drawn (the one the view reads); the next is drawn into the other.</summary>
    int drawn;

    ShadowMap(uint[] fbos, uint[] depthTextures)
    {
        this.fbos = fbos;
        this.depthTextures = depthTextures;
    }

    /// <summary>The depth map drawn last.</summary>
    public uint Texture => depthTextures[drawn];

    /// <summary>World to the light's clip space (OpenGL depth), row-vector form.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Size of one texel in world units, for the normal offset that hides self-shadowing.</summary>
    public float TexelWorld { get; private set; }

    /// <summary>Depth of the light box in world units (depth values span it from 0 to 1).</summary>
    public float DepthRange { get; private set; }

    /// <summary>Null when the driver cannot render depth into a texture; the scene is then drawn unshadowed.</summary>
    /// <param name="filtered">Reads blend the four nearest depths (for a pass that reads the map once: a
    /// shadow's edge then runs between texels instead of along their steps).</param>
    public static ShadowMap? TryCreate(bool filtered = false)
    {
        var fbos = new uint[2];
        var depths = new uint[2];
        for (var i = 0; i < 2; i++)
        {
            fbos[i] = Rlgl.LoadFramebuffer();
            if (fbos[i] != 0)
            {
                depths[i] = Rlgl.LoadTextureDepth(Size, Size, false);
                if (filtered && depths[i] != 0)
                {
                    Rlgl.TextureParameters(depths[i], Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                    Rlgl.TextureParameters(depths[i], Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                }
                Rlgl.FramebufferAttach(fbos[i], depths[i], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            }
            if (fbos[i] == 0 || depths[i] == 0 || !Rlgl.FramebufferComplete(fbos[i]))
            {
                for (var k = 0; k <= i; k++)
                    if (fbos[k] != 0) Rlgl.UnloadFramebuffer(fbos[k]);
                return null;
            }
        }
        return new ShadowMap(fbos, depths);
    }

    /// <summary>Fits the light box around the camera's view slice [near, <see cref="Distance"/>].</summary>
    public void Fit(Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward, float tanHalf, float aspect, float near, float far,
        Vector3 sunDir, Vector3 sceneMin, Vector3 sceneMax)
    {
        var sliceFar = MathF.Min(MathF.Min(far, Distance), VisibleGroundDepth(camPos, right, up, forward, tanHalf, aspect));
        // Bounding sphere of the slice: centre on the view axis, radius to the farthest corner.
        var hFar = sliceFar * tanHalf;
        var wFar = hFar * aspect;
        var k = tanHalf * tanHalf * (1f + aspect * aspect);
        var centreDist = MathF.Min(sliceFar, 0.5f * (near + sliceFar) * (1f + k));
        var centre = camPos + forward * centreDist;
        var farCorner = camPos + forward * sliceFar + right * wFar + up * hFar;
        var nearCorner = camPos + forward * near + right * (near * tanHalf * aspect) + up * (near * tanHalf);
        var radius = MathF.Max(Vector3.Distance(centre, farCorner), Vector3.Distance(centre, nearCorner));
        // A small scene (the logo) needs a box no bigger than itself, whatever the view slice spans.
        if (sceneMin.X <= sceneMax.X)
        {
            var sceneRadius = Vector3.Distance(sceneMin, sceneMax) * 0.5f;
            if (sceneRadius < radius)
            {
                radius = sceneRadius;
                centre = (sceneMin + sceneMax) * 0.5f;
            }
        }
        radius = MathF.Max(1f, MathF.Ceiling(radius));

        var lightUp = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -sunDir, lightUp);
        var c = Vector3.Transform(centre, view);
        TexelWorld = radius * 2f / Size;
        c.X = MathF.Floor(c.X / TexelWorld) * TexelWorld;
        c.Y = MathF.Floor(c.Y / TexelWorld) * TexelWorld;
        // Casters up to 150 units towards the sun (tall buildings outside the view) still throw shadows in.
        var proj = Matrix4x4.CreateOrthographicOffCenter(c.X - radius, c.X + radius, c.Y - radius, c.Y + radius, -c.Z - radius - 150f, -c.Z + radius);
        DepthRange = radius * 2f + 150f;
        var toGlDepth = Matrix4x4.Identity;
        toGlDepth.M33 = 2f;
        toGlDepth.M43 = -1f;
        ViewProjection = view * proj * toGlDepth;
    }

    /// <summary>
    /// How deep along the view the ground (y = 0) stays in sight: when even the top corners of the view
    /// look down, nothing beyond their ground hits is seen, and a shorter slice buys sharper shadows.
    /// </summary>
    static float VisibleGroundDepth(Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward, float tanHalf, float aspect)
    {
        if (camPos.Y <= 0.5f) return float.MaxValue;
        var deepest = 0f;
        for (var sx = -1; sx <= 1; sx += 2)
        {
            // A ray with unit forward component: its parameter at the ground is its depth along the view.
            var dir = forward + right * (sx * tanHalf * aspect) + up * tanHalf;
            if (dir.Y > -0.02f) return float.MaxValue;
            deepest = MathF.Max(deepest, camPos.Y / -dir.Y);
        }
        // Margin for things standing on the ground near the top edge.
        return deepest * 1.15f + 10f;
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        drawn = 1 - drawn;
        Rlgl.EnableFramebuffer(fbos[drawn]);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to the frame's target: the window (<paramref name="framebuffer"/> 0) or the scaled 3-D view's texture.</summary>
    public void End(uint framebuffer, int width, int height)
    {
        if (framebuffer != 0)
        {
            Rlgl.EnableFramebuffer(framebuffer);
            Rlgl.Viewport(0, 0, width, height);
            return;
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        foreach (var fbo in fbos) Rlgl.UnloadFramebuffer(fbo);
    }
}
