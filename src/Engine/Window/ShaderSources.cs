namespace MiniGolf.Engine;

/// <summary>The GLSL 330 programs behind the engine's shaders.</summary>
internal static class ShaderSources
{
    public const int MaxBlobShadows = 8;

    /// <summary>The texture unit the sun's shadow map is bound to while the lit objects draw.</summary>
    public const int ShadowMapSlot = 10;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit objects' vertex stage. A software renderer pays for every instruction in every pixel,
    /// so what does not change across a triangle is worked out here, once a corner: the side of the
    /// surface that is seen (each corner carries its triangle's own normal in the tangent slot, so a
    /// triangle lights the same whichever way it winds), the sky's and the sun's light on it, the
    /// point's place in the sun's shadow map (the sun's view is orthographic, so it interpolates
    /// exactly) and its depth in the view for the haze.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform mat4 lightVP;
        uniform vec2 shadowTexel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragSky;
        out vec3 fragSun;
        out vec3 fragShadow;
        out float fragDepth;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec3 face = vec3(matNormal * vec4(vertexTangent.xyz, 0.0));
            vec3 toEye = viewPos - fragPosition;
            if (dot(face, toEye) < 0.0) face = -face;
            if (dot(n, face) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // sky light from above, less from the ground below
            fragSky = ambient * (0.7 + 0.45 * n.y);
            fragSun = lightColor * diffuse;
            // offset along the normal by about a texel, so lit faces do not shadow themselves
            vec4 p = lightVP * vec4(fragPosition + n * shadowTexel.y, 1.0);
            fragShadow = p.xyz / p.w * 0.5 + 0.5;
            fragDepth = dot(fragPosition - viewPos, viewDir);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// One directional light with a shadow map read <paramref name="shadowTaps"/> times a pixel (0: no
    /// map), the ambient and sun light from the vertex stage, soft patches under blob-shadowed objects and under
    /// moving casters (as many as <paramref name="patches"/>), and, with <paramref name="haze"/>, haze that
    /// fades far surfaces into the horizon's colour (a surface nearer than where the haze starts needs none).
    /// </summary>
    public static string Diffuse(int patches, int shadowTaps, bool haze = true) =>
        $"#version 330\n#define PATCHES {patches}\n#define SHADOW_TAPS {shadowTaps}\n#define HAZE {(haze ? 1 : 0)}\n" + DiffuseBody;

    private const string DiffuseBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragSky;
        in vec3 fragSun;
        in vec3 fragShadow;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        float sunShadow()
        {
            vec3 c = fragShadow;
            float z = c.z - 0.0015;
        #if SHADOW_TAPS == 1
            float lit = texture(shadowMap, vec3(c.xy, z));
        #else
            // each read compares four texels and blends them (the map filters its comparisons)
            float d = shadowTexel.x;
            float lit = texture(shadowMap, vec3(c.xy + vec2(-d, -d), z));
            lit += texture(shadowMap, vec3(c.xy + vec2( d, -d), z));
            lit += texture(shadowMap, vec3(c.xy + vec2(-d,  d), z));
            lit += texture(shadowMap, vec3(c.xy + vec2( d,  d), z));
            lit *= 0.25;
        #endif
            // nothing casts outside the map, nor beyond its far side
            vec3 inside = step(vec3(0.0), c) * step(c, vec3(1.0));
            return mix(1.0, lit, inside.x * inside.y * inside.z);
        }

        #if PATCHES > 0
        uniform vec4 blobs[PATCHES];

        // the soft patch a blob casts along the light (xyz its centre, w its radius), without
        // branches: every pixel pays for all of it anyway
        float patchShade(vec4 blob)
        {
            vec3 d = fragPosition - blob.xyz;
            float r = blob.w;
            float along = dot(d, lightDir);
            float across = length(d - lightDir * along);
            float fade = clamp(1.0 - (along - r) / (12.0 * r), 0.0, 1.0) * step(r, along);
            return 1.0 - 0.7 * fade * (1.0 - smoothstep(0.6 * r, 1.15 * r, across));
        }
        #endif

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float shadow = 1.0;
        #if SHADOW_TAPS > 0
            shadow = sunShadow();
        #endif
        #if PATCHES > 0
            for (int i = 0; i < PATCHES; i++) shadow *= patchShade(blobs[i]);
        #endif
            vec3 rgb = base.rgb * (fragSky + fragSun * shadow);
        #if HAZE
            float haze = fogRange.y > fogRange.x ? smoothstep(fogRange.x, fogRange.y, fragDepth) : 0.0;
            rgb = mix(rgb, fogColor, haze);
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string Unlit = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    /// <summary>The shadow map's pass: only depth counts.</summary>
    public const string Depth = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
