namespace Crownhold.Engine.Raylib;

/// <summary>The game's shaders (GLSL 330): the lit shader, its shadow-depth pass and the sprite shader.</summary>
internal static class LitShader
{
    /// <summary>
    /// The lit shader's source for one variant. The software renderer runs both sides of every branch
    /// (its fragments are shaded in lock-step lanes), so what a draw does not need is compiled out
    /// rather than skipped at run time.
    /// </summary>
    public static (string vertex, string fragment) Source(LitVariant variant)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var (flag, name) in (ReadOnlySpan<(LitVariant, string)>)[(LitVariant.FaceNormals, "FACE_NORMALS"), (LitVariant.Unlit, "UNLIT"), (LitVariant.Shadows, "SHADOWS"), (LitVariant.Fade, "FADE"), (LitVariant.Rim, "RIM"), (LitVariant.Fog, "FOG")])
        {
            if ((variant & flag) != 0)
            {
                defines.Append("#define ").Append(name).Append('\n');
            }
        }

        string head = defines.ToString();
        return (head + Vertex, head + Fragment);
    }

    private const string Vertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragWorld;
        #if !defined(FACE_NORMALS) && !defined(UNLIT)
        out vec3 fragNormal;
        #endif
        out vec4 fragColor;

        void main()
        {
            mat4 m = instanceTransform;
            // The bottom row carries the part's colour (tint times base colour); an affine transform has (0, 0, 0, 1) there.
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
        #if !defined(FACE_NORMALS) && !defined(UNLIT)
            // The adjugate is the inverse transpose up to a factor; its sign follows the determinant,
            // which the z mirror makes negative, so the sign is put back.
            vec3 c0 = m[0].xyz; vec3 c1 = m[1].xyz; vec3 c2 = m[2].xyz;
            mat3 adj = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            fragNormal = adj * vertexNormal * sign(dot(c0, cross(c1, c2)));
        #endif
            fragColor = vertexColor * tint;
            gl_Position = mvp * world;
        }
        """;

    private const string Fragment = """
        in vec3 fragWorld;
        #if !defined(FACE_NORMALS) && !defined(UNLIT)
        in vec3 fragNormal;
        #endif
        in vec4 fragColor;

        uniform vec4 emissionColor;
        uniform vec4 rimColor;
        uniform vec4 nightRimColor;
        uniform float rimPower;
        uniform float nightAmount;
        uniform vec4 playerPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform sampler2D shadowMap;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform mat4 lightVP;

        out vec4 finalColor;

        #ifdef SHADOWS
        float litFraction(float ndl)
        {
            // Worked out here rather than passed from the vertex stage: fragments are shaded on many
            // threads, vertices on one.
            vec4 lightSpace = lightVP * vec4(fragWorld, 1.0);
            // The light's projection is orthographic: w is 1.
            vec3 p = lightSpace.xyz * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = mix(0.0025, 0.0006, clamp(ndl, 0.0, 1.0));
            float lit = 0.0;
            // Five taps: the centre and four diagonal neighbours.
            const vec2 taps[5] = vec2[5](vec2(0.0), vec2(-1.2, -1.2), vec2(1.2, -1.2), vec2(-1.2, 1.2), vec2(1.2, 1.2));
            for (int i = 0; i < 5; i++)
            {
                float d = texture(shadowMap, p.xy + taps[i] * shadowTexel).r;
                lit += (p.z - bias > d) ? 0.0 : 1.0;
            }
            return lit / 5.0;
        }
        #endif

        #ifdef FADE
        // A 4x4 ordered dither threshold in [0, 1).
        float bayer(vec2 p)
        {
            int x = int(mod(p.x, 4.0));
            int y = int(mod(p.y, 4.0));
            const float m[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            return m[y * 4 + x] / 16.0;
        }
        // Thins out what stands between the camera and the king (trees, lamp posts, roofs) so he stays
        // in sight: a cone from the camera to his chest, dithered rather than blended so no sorting is needed.
        void fadeOccluder()
        {
            if (playerPos.w < 0.5 || fragWorld.y < 0.35) return;
            // The king himself (and what he holds) is never thinned out.
            if (length(fragWorld - playerPos.xyz) < 1.2) return;
            vec3 seg = playerPos.xyz - viewPos;
            float len = length(seg);
            if (len < 0.001) return;
            vec3 dir = seg / len;
            vec3 rel = fragWorld - viewPos;
            float t = dot(rel, dir);
            if (t <= 0.0 || t > len - 0.5) return;
            float r = length(rel - dir * t);
            float radius = mix(0.4, 2.0, t / len);
            float fade = (1.0 - smoothstep(radius * 0.55, radius, r)) * smoothstep(len - 0.5, len - 1.4, t);
            if (bayer(gl_FragCoord.xy) < fade * 0.88) discard;
        }
        #endif

        void main()
        {
        #ifdef FADE
            fadeOccluder();
        #endif
            // The material's base colour comes with the instance's tint.
            vec4 base = fragColor;
        #ifdef UNLIT
            vec3 color = base.rgb + emissionColor.rgb;
        #else
        #ifdef FACE_NORMALS
            // A flat face's normal from how the position changes across the screen; it always
            // faces the camera, as a seen face's (turned) normal does.
            vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #endif
            vec3 toView = normalize(viewPos - fragWorld);
            float ndl = dot(n, -lightDir);
            // A soft toon step: lit faces flat and bright, a short ramp into the shade.
            float toon = smoothstep(-0.02, 0.22, ndl) * (0.82 + 0.18 * clamp(ndl, 0.0, 1.0));
        #ifdef SHADOWS
            float lit = ndl > 0.0 ? litFraction(ndl) : 1.0;
        #else
            float lit = 1.0;
        #endif
            float direct = toon * mix(1.0 - shadowStrength, 1.0, lit);
            // The rim is lit by the scene, so it takes the night tint (water does not glow at night);
            // a night rim only shows in the dark, so enemies stand out from the ground.
        #ifdef RIM
            float rim = pow(1.0 - clamp(dot(n, toView), 0.0, 1.0), rimPower);
            vec3 sceneLight = clamp(ambient + lightColor, 0.0, 1.0);
            vec3 rimLight = rimColor.rgb * rimColor.a * sceneLight * rim;
        #else
            vec3 rimLight = vec3(0.0);
        #endif
            // The night rim is wider than the day one and lifts the whole shape a little.
            float nightRim = pow(1.0 - clamp(dot(n, toView), 0.0, 1.0), 2.0);
            vec3 night = nightRimColor.rgb * nightRimColor.a * nightAmount * (0.12 + 1.4 * nightRim);
            vec3 color = base.rgb * (ambient + lightColor * direct) + rimLight + night + emissionColor.rgb;
        #endif
        #ifdef FOG
            float dist = length(viewPos - fragWorld);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor.rgb, f * fogColor.a);
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 m = instanceTransform;
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            // Two matrix-vector products rather than a matrix product per vertex.
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
