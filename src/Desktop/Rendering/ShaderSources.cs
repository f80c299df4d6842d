namespace Desktop.Rendering;

/// <summary>
/// GLSL 330 sources. Matrices reach the shaders as the transpose of the engine's row-vector matrices,
/// so the shaders use the usual column-vector form (M * v).
/// </summary>
static class ShaderSources
{
    /// <summary>
    /// One instanced mesh pass; the fragment variant is picked by a define. <c>SOFTWARE_LIT</c> (a
    /// processor rasterising) lights the vertices instead of the pixels: see <see cref="SoftwareLit"/>.
    /// </summary>
    public const string MeshVertex = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 2) in vec4 iRow0;
        layout(location = 3) in vec4 iRow1;
        layout(location = 4) in vec4 iRow2;
        layout(location = 5) in vec4 iRow3;
        layout(location = 6) in vec4 iColor;
        layout(location = 7) in vec4 iEmissionGloss;
        uniform mat4 uViewProj;
        #if defined(SOFTWARE_LIT)
        """ + "\n" + SceneUniforms + "\n" + SoftwareLit + "\n" + """
        #else
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec4 vEmissionGloss;
        #endif
        void main()
        {
            // The rows of the engine's matrix are the columns of the same transform in column-vector form.
            mat4 model = mat4(iRow0, iRow1, iRow2, iRow3);
            vec4 world = model * vec4(aPosition, 1.0);
            mat3 m = mat3(model);
            // Cofactor matrix: transforms normals correctly under non-uniform scale without an inverse.
            vec3 c0 = cross(m[1], m[2]);
            mat3 cof = mat3(c0, cross(m[2], m[0]), cross(m[0], m[1]));
            float handed = dot(m[0], c0) < 0.0 ? -1.0 : 1.0;
        #if defined(SOFTWARE_LIT)
            lightVertex(world.xyz, normalize(cof * aNormal * handed), iColor, iEmissionGloss);
        #else
            vNormal = cof * aNormal * handed;
            vWorldPos = world.xyz;
            vColor = iColor;
            vEmissionGloss = iEmissionGloss;
        #endif
            gl_Position = uViewProj * world;
        }
        """;

    /// <summary>
    /// The lit pass for a software renderer, which pays for every instruction of every pixel: the same
    /// light as the graphics chip's, with what may be worked out at the vertices worked out there. The
    /// hemisphere light, the sun and the highlight are linear in the colour, and so is the saturation, so
    /// a vertex hands on two saturated colours, the light that always arrives and the sun's share, and a
    /// pixel adds the sun's share as far as one read of the shadow map lets it through. What a big
    /// triangle (the ground) would smear across its face stays per pixel: the distance (fog, the
    /// shadows' end) from the interpolated way to the eye, which is affine, and the rim from the normal.
    /// </summary>
    const string SoftwareLit = """
        uniform mat4 uLightViewProj;
        uniform vec4 uShadow;
        uniform float uShadowBias;
        out vec4 vBase;
        out vec3 vSunShare;
        out vec4 vShadowAt;
        out vec3 vToEye;
        out vec3 vNormal;
        vec3 saturate112(vec3 c) { return mix(vec3(dot(c, vec3(0.299, 0.587, 0.114))), c, 1.12); }
        void lightVertex(vec3 worldPos, vec3 n, vec4 color, vec4 emissionGloss)
        {
            vec3 toEye = uCameraPos - worldPos;
            vec3 v = toEye / max(length(toEye), 0.0001);
            float ndl = max(dot(n, uSunDir), 0.0);
            vec3 hemi = mix(uGroundLight, uSkyLight, n.y * 0.5 + 0.5);
            float gloss = emissionGloss.w;
            vec3 h = normalize(uSunDir + v);
            float shine = gloss > 0.0 ? pow(max(dot(n, h), 0.0), mix(12.0, 96.0, gloss)) * gloss * 0.8 * step(0.0001, ndl) : 0.0;
            vBase = vec4(saturate112(color.rgb * hemi + emissionGloss.rgb), color.a);
            vSunShare = saturate112(uSunColor * (color.rgb * ndl + shine));
            // Slope-scaled: surfaces the sun grazes need more depth slack than ones it faces.
            float bias = uShadowBias * clamp(0.6 + 1.5 * sqrt(1.0 - ndl * ndl) / max(ndl, 0.05), 0.6, 6.0);
            // The light's projection is orthographic: no division, and affine, so it interpolates exactly.
            vec3 q = (uLightViewProj * vec4(worldPos + n * uShadow.z, 1.0)).xyz * 0.5 + 0.5;
            vShadowAt = vec4(q.xy, q.z - bias, uShadow.y > 0.5 && ndl > 0.0 ? 1.0 : 0.0);
            vToEye = toEye;
            vNormal = n;
        }
        """;

    /// <summary>
    /// The software renderer's lit pixels: the vertices' two colours, one shadow read, the rim and the
    /// fog; no branches. Outside the shadow map the sun gets through.
    /// </summary>
    public const string SoftwareLitFragment = """
        #version 330
        in vec4 vBase;
        in vec3 vSunShare;
        in vec4 vShadowAt;
        in vec3 vToEye;
        in vec3 vNormal;
        out vec4 fragColor;
        uniform sampler2D uShadowMap;
        uniform vec4 uShadow;
        uniform vec3 uSkyLight;
        uniform vec3 uFogColor;
        uniform vec3 uFog;
        void main()
        {
            float dist = length(vToEye);
            vec2 q = vShadowAt.xy;
            float inside = float(all(greaterThan(q, vec2(0.0))) && all(lessThan(q, vec2(1.0))));
            float reach = 1.0 - smoothstep(uShadow.w * 0.8, uShadow.w, dist);
            float shade = (1.0 - step(vShadowAt.z, texture(uShadowMap, q).r)) * vShadowAt.w * inside * reach;
            // A faint rim of sky light keeps silhouettes readable against the ground.
            float edge = 1.0 - clamp(dot(vNormal, vToEye) / max(dist, 0.0001), 0.0, 1.0);
            edge *= edge;
            vec3 rim = mix(vec3(dot(uSkyLight, vec3(0.299, 0.587, 0.114))), uSkyLight, 1.12) * (edge * edge * 0.18);
            vec3 c = vBase.rgb + vSunShare * (1.0 - shade) + rim;
            float f = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0) * uFog.z;
            fragColor = vec4(mix(c, uFogColor, f * f * (3.0 - 2.0 * f)), vBase.a);
        }
        """;

    const string SceneUniforms = """
        uniform vec3 uCameraPos;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uSkyLight;
        uniform vec3 uGroundLight;
        uniform vec3 uFogColor;
        uniform vec3 uFog;
        uniform float uTime;
        vec3 applyFog(vec3 c, float dist)
        {
            if (uFog.z < 0.5) return c;
            float f = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
            return mix(c, uFogColor, f * f * (3.0 - 2.0 * f));
        }
        """;

    public const string MeshFragment = """
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec4 vEmissionGloss;
        out vec4 fragColor;
        """ + SceneUniforms + """
        uniform vec4 uGlow;
        uniform float uGlowBase;
        uniform mat4 uLightViewProj;
        uniform sampler2D uShadowMap;
        uniform vec4 uShadow;
        uniform float uShadowBias;
        // 1 where the sun reaches, 0 in shadow; x texel size, y on/off, z normal offset, w reach.
        float sunVisibility(vec3 n, float ndl, float dist)
        {
            if (uShadow.y < 0.5 || ndl <= 0.0 || dist > uShadow.w) return 1.0;
            vec4 p = uLightViewProj * vec4(vWorldPos + n * uShadow.z, 1.0);
            vec3 q = p.xyz / p.w * 0.5 + 0.5;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            // Slope-scaled: surfaces the sun grazes need more depth slack than ones it faces.
            float bias = uShadowBias * clamp(0.6 + 1.5 * sqrt(1.0 - ndl * ndl) / max(ndl, 0.05), 0.6, 6.0);
            // Four bilinear tests half a texel either side, summed as separable weights over a 3x3
            // texel block: soft edges without stair steps, for nine reads.
            vec2 t = q.xy / uShadow.x;
            vec2 f = fract(t);
            vec2 base = (floor(t) - 0.5) * uShadow.x;
            vec3 wx = vec3(1.0 - f.x, 1.0, f.x);
            vec3 wy = vec3(1.0 - f.y, 1.0, f.y);
            float lit = 0.0;
            for (int x = 0; x < 3; x++)
                for (int y = 0; y < 3; y++)
                {
                    float d = texture(uShadowMap, base + vec2(x, y) * uShadow.x).r;
                    lit += (q.z - bias > d ? 0.0 : 1.0) * wx[x] * wy[y];
                }
            lit /= 4.0;
            return mix(lit, 1.0, smoothstep(uShadow.w * 0.8, uShadow.w, dist));
        }
        void main()
        {
            vec3 toEye = uCameraPos - vWorldPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 0.0001);
        #if defined(PROXIMITY_GLOW)
            // uGlow: the point (xyz) and the radius the glow reaches (w); uGlowBase: opacity far from it.
            // Where the surface separates the eye from the point (they lie on opposite sides of its
            // plane) it fades out: a wall between the camera and the point would otherwise wash the
            // whole view in its colour. The fade is soft while the eye is near the plane.
            vec3 n = normalize(vNormal);
            float eyeSide = dot(uCameraPos - vWorldPos, n);
            float pointSide = dot(uGlow.xyz - vWorldPos, n);
            float veil = smoothstep(-2.0, 6.0, pointSide >= 0.0 ? eyeSide : -eyeSide);
            if (veil <= 0.0) discard;
            float near = 1.0 - smoothstep(0.0, uGlow.w, distance(vWorldPos, uGlow.xyz));
            // A diamond lattice of thin lines, 3 units apart along the surface and up it: it reads as a
            // fence of light where a plain fill reads as water. Lines too fine for the pixels fade out.
            vec2 q = vec2(vWorldPos.x + vWorldPos.z, vWorldPos.y) / 3.0;
            vec2 g = vec2(q.x + q.y, q.x - q.y);
            vec2 w = max(fwidth(g), vec2(0.0001));
            vec2 lines = 1.0 - min(abs(fract(g - 0.5) - 0.5) / w, 1.0);
            float line = max(lines.x, lines.y) * (1.0 - smoothstep(0.2, 0.5, max(w.x, w.y)));
            float bands = 0.5 + 0.5 * sin((vWorldPos.y * 1.2 + (vWorldPos.x + vWorldPos.z) * 0.3) * 3.14159 - uTime * 3.0);
            float alpha = uGlowBase * (0.3 + 2.2 * line) + near * (0.35 + 0.3 * line + 0.35 * bands);
            vec3 c = vColor.rgb * (0.85 + 0.8 * near) + vEmissionGloss.rgb;
            fragColor = vec4(applyFog(c, dist), clamp(alpha * veil * vColor.a, 0.0, 1.0));
        #elif defined(UNLIT)
            vec3 c = vColor.rgb + vEmissionGloss.rgb;
            fragColor = vec4(applyFog(c, dist), vColor.a);
        #else
            vec3 n = normalize(vNormal);
            float gloss = vEmissionGloss.w;
            float ndl = max(dot(n, uSunDir), 0.0);
            float sun = sunVisibility(n, ndl, dist);
            vec3 hemi = mix(uGroundLight, uSkyLight, n.y * 0.5 + 0.5);
            vec3 c = vColor.rgb * (hemi + uSunColor * ndl * sun);
            // Most surfaces are matt: their pixels skip the highlight's power.
            if (gloss > 0.0)
            {
                vec3 h = normalize(uSunDir + v);
                float shine = pow(max(dot(n, h), 0.0), mix(12.0, 96.0, gloss)) * gloss * 0.8;
                c += uSunColor * shine * step(0.0001, ndl) * sun;
            }
            // A faint rim of sky light keeps silhouettes readable against the ground.
            float edge = 1.0 - max(dot(n, v), 0.0);
            float rim = edge * edge * edge * edge;
            c += uSkyLight * rim * 0.18;
            c += vEmissionGloss.rgb;
            // A little extra saturation keeps the palette bright rather than chalky under the sky light.
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = max(mix(vec3(luma), c, 1.12), 0.0);
            fragColor = vec4(applyFog(c, dist), vColor.a);
        #endif
        }
        """;

    /// <summary>Position only: the shadow pass needs no normals or colours.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 2) in vec4 iRow0;
        layout(location = 3) in vec4 iRow1;
        layout(location = 4) in vec4 iRow2;
        layout(location = 5) in vec4 iRow3;
        uniform mat4 uViewProj;
        void main()
        {
            gl_Position = uViewProj * (mat4(iRow0, iRow1, iRow2, iRow3) * vec4(aPosition, 1.0));
        }
        """;

    /// <summary>Depth only: the shadow pass writes nothing but depth.</summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// A full-screen triangle from the vertex index; no buffers needed. It sits just in front of the
    /// cleared depth, so the depth test leaves it only the pixels no mesh covered.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        out vec2 vNdc;
        void main()
        {
            vec2 p = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            vNdc = p;
            gl_Position = vec4(p, 0.999999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 vNdc;
        out vec4 fragColor;
        uniform vec3 uCamRight;
        uniform vec3 uCamUp;
        uniform vec3 uCamForward;
        uniform vec2 uTanHalf;
        uniform vec3 uSkyTop;
        uniform vec3 uSkyBottom;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        void main()
        {
            vec3 dir = normalize(uCamForward + vNdc.x * uTanHalf.x * uCamRight + vNdc.y * uTanHalf.y * uCamUp);
            float e = dir.y;
            vec3 c = mix(uSkyBottom, uSkyTop, smoothstep(-0.02, 0.6, e));
            float s = max(dot(dir, uSunDir), 0.0);
            c += uSunColor * (pow(s, 400.0) * 0.9 + pow(s, 12.0) * 0.12) * step(0.0, e);
            fragColor = vec4(c, 1.0);
        }
        """;

    public const string BillboardVertex = """
        #version 330
        layout(location = 0) in vec2 aCorner;
        layout(location = 1) in vec4 iCenterSize;
        layout(location = 2) in vec4 iColor;
        uniform mat4 uViewProj;
        uniform vec3 uCamRight;
        uniform vec3 uCamUp;
        uniform vec3 uCameraPos;
        out vec2 vCorner;
        out vec4 vColor;
        out float vDist;
        void main()
        {
            vec3 world = iCenterSize.xyz + (aCorner.x * uCamRight + aCorner.y * uCamUp) * iCenterSize.w;
            vCorner = aCorner;
            vColor = iColor;
            vDist = distance(world, uCameraPos);
            gl_Position = uViewProj * vec4(world, 1.0);
        }
        """;

    public const string BillboardFragment = """
        #version 330
        in vec2 vCorner;
        in vec4 vColor;
        in float vDist;
        out vec4 fragColor;
        uniform vec3 uFogColor;
        uniform vec3 uFog;
        void main()
        {
            float r = length(vCorner) * 2.0;
            float a = 1.0 - smoothstep(0.7, 1.0, r);
            if (a <= 0.0) discard;
            vec3 c = mix(vColor.rgb, vec3(1.0), (1.0 - smoothstep(0.0, 0.45, r)) * 0.35);
            if (uFog.z > 0.5)
            {
                float f = clamp((vDist - uFog.x) / max(uFog.y - uFog.x, 0.001), 0.0, 1.0);
                c = mix(c, uFogColor, f);
            }
            fragColor = vec4(c, vColor.a * a);
        }
        """;
}
