/*
 * Builds the lit surface program, looks up its uniform locations once in the constructor and keeps
 * them, so that SetFrame can write a frame's light, ambient and shadow values without searching by
 * name. RaylibRenderer calls SetFrame once per frame, after the shadow pass and before the first
 * camera. The view-projection differs per camera, so the renderer sets it through Program, while
 * per-object values arrive as instance attributes.
 */
using System.Numerics;
using Raylib_cs;

namespace Koban.Desktop.Rendering;

/// <summary>The lit surface shader and its frame uniforms. Loaded and unloaded on the main thread.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Texture units: the surface's texture, then the shadow map.</summary>
    public const int AlbedoUnit = 0;

    public const int ShadowUnit = 1;

    private readonly int _lightDir, _lightColor, _ambient, _shadowMode, _shadowStrength, _shadowTexel, _lightVp, _normalOffset, _albedo, _shadowMap;

    public LitShader()
    {
        Program = new InstancedShader("lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        // These strings have to match the uniform names in ShaderSources.LitVertex and
        // LitFragment; rename both sides together.
        _lightDir = Program.Location("lightDir");
        _lightColor = Program.Location("lightColor");
        _ambient = Program.Location("ambient");
        _shadowMode = Program.Location("shadowMode");
        _shadowStrength = Program.Location("shadowStrength");
        _shadowTexel = Program.Location("shadowTexel");
        _lightVp = Program.Location("lightVP");
        _normalOffset = Program.Location("normalOffset");
        _albedo = Program.Location("texture0");
        _shadowMap = Program.Location("texture1");
    }

    public InstancedShader Program { get; }

    /// <summary>Values shared by every draw of a frame.</summary>
    public void SetFrame(Vector3 lightDirection, Engine.Color light, Engine.Color ambient, int shadowMode, float strength, int resolution, in Matrix4x4 lightViewProjection, float normalOffset)
    {
        var shader = Program.Shader;
        Raylib.SetShaderValue(shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _lightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _shadowMode, shadowMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, _shadowStrength, strength, ShaderUniformDataType.Float);
        // One texel's width in texture coordinates, the step between the soft filter's nine
        // samples: 2048 gives about 0.00049. Max keeps a resolution of 0 from giving infinity.
        Raylib.SetShaderValue(shader, _shadowTexel, 1f / Math.Max(1, resolution), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _normalOffset, normalOffset, ShaderUniformDataType.Float);
        // A sampler uniform takes the number of a texture unit, not a texture id; the renderer
        // binds the textures to these units as it draws.
        Raylib.SetShaderValue(shader, _albedo, AlbedoUnit, ShaderUniformDataType.Sampler2D);
        Raylib.SetShaderValue(shader, _shadowMap, ShadowUnit, ShaderUniformDataType.Sampler2D);
        Raylib.SetShaderValueMatrix(shader, _lightVp, RaylibConvert.ToRaylib(lightViewProjection));
    }

    public void Dispose() => Program.Dispose();
}
