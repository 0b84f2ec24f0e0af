namespace Koban.Desktop.Rendering;

/// <summary>GLSL 330 sources of the lit surface shader and the shadow-map depth shader.</summary>
internal static class ShaderSources
{
    /// <summary>Positions, normals and shadow-map coordinates in world space; Raylib fills mvp, matModel and matNormal.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform float normalOffset;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragShadowPos;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = vertexTexCoord;
            // Sampling the map a little off the surface keeps lit faces from shadowing themselves.
            fragShadowPos = lightVP * vec4(world.xyz + fragNormal * normalOffset, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Directional light plus ambient plus emission, with hard (one sample) or soft (3 × 3 filtered) shadows.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragShadowPos;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 baseColor;
        uniform vec4 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int shadowMode;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int receiveShadows;
        out vec4 finalColor;

        float lightVisibility(float ndl)
        {
            if (shadowMode == 0 || receiveShadows == 0) return 1.0;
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
            vec4 albedo = texture(texture0, fragTexCoord) * baseColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
            float visible = ndl > 0.0 ? mix(1.0, lightVisibility(ndl), shadowStrength) : 1.0;
            vec3 rgb = albedo.rgb * (ambient + lightColor * ndl * visible) + emission.rgb;
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
