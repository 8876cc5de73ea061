namespace Kiln;

/// <summary>
/// GLSL of the one 3D shader: instanced, per-instance colour and animation from the packed matrix
/// (see <see cref="InstanceData"/>), limb swing for characters, lambert sun with hemisphere ambient, distance fog.
/// </summary>
internal static class LitShader
{
    /// <summary>Instances one draw of <see cref="BatchedVertex"/> can carry.</summary>
    public const int BatchSize = 128;

    /// <summary>
    /// The same vertex stage for a mesh copied <see cref="BatchSize"/> times into one vertex buffer: the packed
    /// matrices come as a uniform array, and each vertex's limb number carries its copy number too
    /// (limb + 8 × copy). The instanced draw hands each matrix over transposed, so the array is read transposed back.
    /// Under software GL one such draw costs far less than as many instances: the vertex
    /// stage runs once over all copies instead of once per instance.
    /// </summary>
    public static string BatchedVertex => Vertex
        .Replace("in mat4 instanceTransform;", $"uniform vec4 instances[{4 * BatchSize}];")
        .Replace("mat4 m = instanceTransform;",
            "int code = int(vertexTexCoord.x + 0.5);\n            int k = (code / 8) * 4;\n            mat4 m = transpose(mat4(instances[k], instances[k + 1], instances[k + 2], instances[k + 3]));")
        .Replace("int limb = int(vertexTexCoord.x + 0.5);", "int limb = code - (code / 8) * 8;");

    /// <summary>
    /// A flat outline mesh (see <see cref="Mesh.Outline"/>) drawn as one point per instance: the vertex stage
    /// poses and projects the corners as <see cref="Vertex"/> would, and sizes the point to their box; the fragment
    /// stage keeps the pixels inside the projected corners. Under software GL the setup of four triangles per
    /// far figure cost more than all the rest of its drawing. Colour and depth are the outline's at its centre
    /// (its normal is one; fog and depth change little across a figure a few pixels tall).
    /// Corners past the outline's own repeat its last one. A band (see <see cref="Mesh.OutlineBand"/>) is drawn over
    /// the outline in its own colour, as the triangles would draw it.
    /// </summary>
    public static string OutlineVertex => $$"""
        #version 330
        uniform vec4 instances[{{4 * BatchSize}}];
        uniform vec4 viewProj[4];
        uniform vec2 viewport;
        uniform vec2 outline[{{Mesh.MaxOutlineCorners}}];
        uniform vec2 outlineCentre;
        uniform vec3 outlineNormal;
        uniform vec4 outlineColor;
        uniform vec2 band[4];
        uniform vec4 bandColor;
        uniform float hasBand;
        {{LightUniforms}}

        flat out vec4 spriteColor;
        flat out vec4 bandSpriteColor;
        flat out vec2 corner[{{Mesh.MaxOutlineCorners}}];
        flat out vec2 bandCorner[4];
        flat out float winding;
        flat out float bandWinding;

        const float TAU = 6.2831853;
        const int N = {{Mesh.MaxOutlineCorners}};

        {{PoseFunctions}}
        vec2 toScreen(vec2 c, float bob, vec2 lean, mat4 m, mat4 vp)
        {
            vec3 p = vec3(c, 0.0);
            p.y += bob;
            p = swing(p, 0.0, lean);
            vec4 clip = vp * (m * vec4(p, 1.0));
            return (clip.xy / clip.w * 0.5 + 0.5) * viewport;
        }

        float turn(vec2 a, vec2 b, vec2 c)
        {
            vec2 d1 = b - a;
            vec2 d2 = c - a;
            return sign(d1.x * d2.y - d1.y * d2.x);
        }

        void main()
        {
            int k = gl_VertexID * 4;
            mat4 m = transpose(mat4(instances[k], instances[k + 1], instances[k + 2], instances[k + 3]));
            {{UnpackInstance}}

            float sinPhase = sin(phase);
            float bob = run * 0.04 * abs(cos(phase)) + (1.0 - run) * 0.006 * sinPhase;
            vec2 lean = cosSin(run * 0.14);
            mat4 vp = mat4(viewProj[0], viewProj[1], viewProj[2], viewProj[3]);

            vec2 lo = vec2(1e30);
            vec2 hi = vec2(-1e30);
            for (int i = 0; i < N; i++)
            {
                corner[i] = toScreen(outline[i], bob, lean, m, vp);
                lo = min(lo, corner[i]);
                hi = max(hi, corner[i]);
            }
            // The way round the corners go (the first three are never in a line).
            winding = turn(corner[0], corner[1], corner[2]);
            for (int i = 0; i < 4; i++)
            {
                bandCorner[i] = toScreen(band[i], bob, lean, m, vp);
                if (hasBand > 0.5)
                {
                    lo = min(lo, bandCorner[i]);
                    hi = max(hi, bandCorner[i]);
                }
            }
            bandWinding = hasBand > 0.5 ? turn(bandCorner[0], bandCorner[1], bandCorner[2]) : 0.0;

            // One depth for the whole sprite, the outline's at its centre: a depth written per pixel
            // would cost the rasterizer its early depth test.
            vec4 middle = m * vec4(swing(vec3(outlineCentre.x, outlineCentre.y + bob, 0.0), 0.0, lean), 1.0);
            vec4 middleClip = vp * middle;
            vec2 centre = (lo + hi) * 0.5;
            gl_PointSize = max(hi.x - lo.x, hi.y - lo.y) + 2.0;
            gl_Position = vec4(centre / viewport * 2.0 - 1.0, middleClip.z / middleClip.w, 1.0);

            vec3 n = normalize(mat3(m) * swing(outlineNormal, 0.0, lean));
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
            float d = distance(middle.xyz, viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            vec3 col = mix(tint * outlineColor.rgb, outlineColor.rgb, outlineColor.a);
            spriteColor = vec4(mix(mix(col * light, col, unlit), fogColor, fog), alpha);
            col = mix(tint * bandColor.rgb, bandColor.rgb, bandColor.a);
            bandSpriteColor = vec4(mix(mix(col * light, col, unlit), fogColor, fog), alpha);
        }
        """;

    public static string OutlineFragment => $$"""
        #version 330
        flat in vec4 spriteColor;
        flat in vec4 bandSpriteColor;
        flat in vec2 corner[{{Mesh.MaxOutlineCorners}}];
        flat in vec2 bandCorner[4];
        flat in float winding;
        flat in float bandWinding;

        out vec4 finalColor;

        const int N = {{Mesh.MaxOutlineCorners}};

        void main()
        {
            vec2 p = gl_FragCoord.xy;
            // Without a band its winding is 0 and no pixel is inside it.
            bool inBand = bandWinding != 0.0;
            for (int i = 0; i < 4 && inBand; i++)
            {
                vec2 e = bandCorner[(i + 1) % 4] - bandCorner[i];
                vec2 q = p - bandCorner[i];
                if ((e.x * q.y - e.y * q.x) * bandWinding < 0.0) inBand = false;
            }
            if (inBand)
            {
                finalColor = bandSpriteColor;
                return;
            }
            for (int i = 0; i < N; i++)
            {
                vec2 e = corner[(i + 1) % N] - corner[i];
                vec2 q = p - corner[i];
                if ((e.x * q.y - e.y * q.x) * winding < 0.0) discard;
            }
            finalColor = spriteColor;
        }
        """;

    /// <summary>The sun, the sky and ground ambient, the fog and the eye: what lighting reads, in every stage that lights.</summary>
    const string LightUniforms = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        """;

    /// <summary>The limb swing and its cheap cosine and sine, shared by the vertex stages.</summary>
    const string PoseFunctions = """
        // Rotation about the X axis through height pivotY by cos/sin cs: a forward or backward swing.
        vec3 swing(vec3 p, float pivotY, vec2 cs)
        {
            float y = p.y - pivotY;
            return vec3(p.x, pivotY + y * cs.x - p.z * cs.y, y * cs.y + p.z * cs.x);
        }

        // cos and sin of a swing angle (|a| <= 1): short series, much cheaper than cos()/sin() under
        // software GL and within 3e-5 of them there.
        vec2 cosSin(float a)
        {
            float a2 = a * a;
            float c = 1.0 + a2 * (-0.5 + a2 * (1.0 / 24.0 + a2 * (-1.0 / 720.0 + a2 * (1.0 / 40320.0))));
            float s = a * (1.0 + a2 * (-1.0 / 6.0 + a2 * (1.0 / 120.0 + a2 * (-1.0 / 5040.0))));
            return vec2(c, s);
        }
        """;

    /// <summary>Colour, flags and opacity out of the packed matrix m, whose fourth column is then cleared.</summary>
    const string UnpackInstance = """
        float rgb = m[0].w;
        float phase = m[1].w * TAU;
        float run = m[2].w;
        float flags = m[3].w - 1.0;
        m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0; m[3].w = 1.0;

        vec3 tint = vec3(floor(rgb / 65536.0), mod(floor(rgb / 256.0), 256.0), mod(rgb, 256.0)) / 255.0;
        float unlit = step(255.5, flags);
        float alpha = mod(flags, 256.0) / 255.0;
        """;

    public const string Vertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragColor;
        out float fragUnlit;

        const float TAU = 6.2831853;

        {{PoseFunctions}}
        void main()
        {
            mat4 m = instanceTransform;
            {{UnpackInstance}}

            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            float sinPhase = sin(phase);
            int limb = int(vertexTexCoord.x + 0.5);
            if (limb > 0)
            {
                // Left arm swings with the right leg; arms sway a little when idle.
                float side = (limb == 1 || limb == 4) ? 1.0 : -1.0;
                bool arm = limb <= 2;
                float amp = mix(arm ? 0.07 : 0.0, arm ? 0.9 : 0.8, run);
                vec2 a = cosSin(side * sinPhase * amp);
                p = swing(p, vertexTexCoord.y, a);
                n = swing(n, 0.0, a);
            }
            // Running bobs twice a stride and leans forward; idle breathes.
            p.y += run * 0.04 * abs(cos(phase)) + (1.0 - run) * 0.006 * sinPhase;
            vec2 lean = cosSin(run * 0.14);
            p = swing(p, 0.0, lean);
            n = swing(n, 0.0, lean);

            vec4 world = m * vec4(p, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(m) * n;
            fragColor = vec4(mix(tint * vertexColor.rgb, vertexColor.rgb, vertexColor.a), alpha);
            fragUnlit = unlit;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = $$"""
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragColor;
        in float fragUnlit;

        {{LightUniforms}}

        out vec4 finalColor;

        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = fragColor.rgb * (ambient + lightColor * diffuse);
            vec3 c = mix(lit, fragColor.rgb, fragUnlit);
            float d = distance(fragWorld, viewPos);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog), fragColor.a);
        }
        """;
}
