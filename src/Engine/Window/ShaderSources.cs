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
    /// One directional light with a shadow map (or blob shadows under their casters when shadows are
    /// off), an ambient light that is brighter on faces turned to the sky than on faces turned to the
    /// ground, and haze that fades far surfaces into the horizon's colour.
    /// </summary>
    public const string Diffuse = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int blobCount;
        uniform vec4 blobs[8];
        uniform int shadowOn;
        uniform int shadowTaps;
        uniform mat4 lightVP;
        uniform vec2 shadowTexel;
        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
            // offset along the normal by about a texel, so lit faces do not shadow themselves
            vec4 p = lightVP * vec4(fragPosition + n * shadowTexel.y, 1.0);
            vec3 c = p.xyz / p.w * 0.5 + 0.5;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            // each read compares four texels and blends them (the map filters its comparisons)
            float z = c.z - 0.0015;
            if (shadowTaps == 1) return texture(shadowMap, vec3(c.xy, z));
            float d = shadowTexel.x;
            float lit = texture(shadowMap, vec3(c.xy + vec2(-d, -d), z));
            lit += texture(shadowMap, vec3(c.xy + vec2( d, -d), z));
            lit += texture(shadowMap, vec3(c.xy + vec2(-d,  d), z));
            lit += texture(shadowMap, vec3(c.xy + vec2( d,  d), z));
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            vec3 toEye = viewPos - fragPosition;
            // light the side of the surface that is seen, whichever way its triangles wind
            vec3 face = cross(dFdx(fragPosition), dFdy(fragPosition));
            if (dot(face, toEye) < 0.0) face = -face;
            if (dot(n, face) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float shadow = 1.0;
            if (shadowOn == 1 && diffuse > 0.0) shadow = sunShadow(n);
            for (int i = 0; i < blobCount; i++)
            {
                vec3 d = fragPosition - blobs[i].xyz;
                float r = blobs[i].w;
                float along = dot(d, lightDir);
                if (along > r)
                {
                    float across = length(d - lightDir * along);
                    float fade = clamp(1.0 - (along - r) / (12.0 * r), 0.0, 1.0);
                    shadow *= 1.0 - 0.7 * fade * (1.0 - smoothstep(0.6 * r, 1.15 * r, across));
                }
            }
            // sky light from above, less from the ground below
            vec3 sky = ambient * (0.7 + 0.45 * n.y);
            vec3 rgb = base.rgb * (sky + lightColor * diffuse * shadow);
            float dist = length(toEye);
            float haze = fogRange.y > fogRange.x ? smoothstep(fogRange.x, fogRange.y, dist) : 0.0;
            finalColor = vec4(mix(rgb, fogColor, haze), base.a);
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
