namespace Koban.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit surface shader and the shadow-map depth shader, both drawn instanced.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Positions, normals and shadow-map coordinates in world space, one instance per drawn object: its model matrix,
    /// the rows of its normal matrix (the first row's w says whether it receives shadows), its colour and emission.
    /// The instance attributes have fixed locations after the mesh's own (0 to 2, which Raylib binds): a shader that
    /// leaves out the texture coordinates or normals must not be handed their locations, which the meshes' vertex
    /// arrays use.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceModel;
        layout(location = 8) in vec4 instanceNormal0;
        layout(location = 9) in vec4 instanceNormal1;
        layout(location = 10) in vec4 instanceNormal2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragShadowPos;
        flat out vec4 fragColor;
        flat out vec4 fragEmission;
        flat out int fragReceiveShadows;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 normalMatrix = mat3(instanceNormal0.xyz, instanceNormal1.xyz, instanceNormal2.xyz);
            fragNormal = normalize(normalMatrix * vertexNormal);
            fragTexCoord = vertexTexCoord;
            // Sampling the map a little off the surface keeps lit faces from shadowing themselves.
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * normalOffset, 1.0);
            fragColor = instanceColor;
            fragEmission = instanceEmission;
            fragReceiveShadows = instanceNormal0.w > 0.5 ? 1 : 0;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>Directional light plus ambient plus emission, with hard (one sample) or soft (3 × 3 filtered) shadows.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragShadowPos;
        flat in vec4 fragColor;
        flat in vec4 fragEmission;
        flat in int fragReceiveShadows;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int shadowMode;
        uniform float shadowStrength;
        uniform float shadowTexel;
        out vec4 finalColor;

        float lightVisibility(float ndl)
        {
            if (shadowMode == 0 || fragReceiveShadows == 0) return 1.0;
            vec3 p = fragShadowPos.xyz / fragShadowPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float z = p.z - max(0.0015 * (1.0 - ndl), 0.0003);
            if (shadowMode == 1) return texture(texture1, p.xy).r < z ? 0.0 : 1.0;
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += texture(texture1, p.xy + vec2(x, y) * shadowTexel).r < z ? 0.0 : 1.0;
            return sum / 9.0;
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            float visible = ndl > 0.0 ? mix(1.0, lightVisibility(ndl), shadowStrength) : 1.0;
            vec3 rgb = albedo.rgb * (ambient + lightColor * ndl * visible) + fragEmission.rgb;
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 4) in mat4 instanceModel;
        uniform mat4 viewProjection;
        void main()
        {
            gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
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
