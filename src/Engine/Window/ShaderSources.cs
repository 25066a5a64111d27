namespace MiniGolf.Engine;

/// <summary>The GLSL 330 programs behind the engine's shaders.</summary>
internal static class ShaderSources
{
    public const int MaxBlobShadows = 8;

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

    /// <summary>One directional light plus ambient, darkened under blob-shadow casters.</summary>
    public const string Diffuse = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int blobCount;
        uniform vec4 blobs[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 n = normalize(fragNormal);
            // the scene is drawn mirrored (see SceneRenderer), so faces towards the viewer count as back faces
            if (gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float shadow = 1.0;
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
            vec3 light = ambient + lightColor * diffuse * shadow;
            finalColor = vec4(base.rgb * light, base.a);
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
}
