using System.Numerics;
using Raylib_cs;

namespace Koban.Desktop.Rendering;

/// <summary>The lit surface shader and its uniform locations. Loaded and unloaded on the main thread.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _baseColor, _emission, _lightDir, _lightColor, _ambient, _shadowMode, _shadowStrength, _shadowTexel, _receiveShadows, _lightVp, _normalOffset;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        _baseColor = Loc("baseColor");
        _emission = Loc("emission");
        _lightDir = Loc("lightDir");
        _lightColor = Loc("lightColor");
        _ambient = Loc("ambient");
        _shadowMode = Loc("shadowMode");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _receiveShadows = Loc("receiveShadows");
        _lightVp = Loc("lightVP");
        _normalOffset = Loc("normalOffset");
        // The shadow map goes in material map 1, which Raylib binds to the sampler "texture1".
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = Loc("texture1");
    }

    public Shader Shader { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Values shared by every draw of a frame.</summary>
    public void SetFrame(Vector3 lightDirection, Engine.Color light, Engine.Color ambient, int shadowMode, float strength, int resolution, in Matrix4x4 lightViewProjection, float normalOffset)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, new Vector3(light.R, light.G, light.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _shadowMode, shadowMode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _shadowStrength, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _shadowTexel, 1f / Math.Max(1, resolution), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _normalOffset, normalOffset, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, RaylibConvert.ToRaylib(lightViewProjection));
    }

    /// <summary>Values of one draw.</summary>
    public void SetDraw(Engine.Color color, Engine.Color emission, bool receiveShadows)
    {
        Raylib.SetShaderValue(Shader, _baseColor, RaylibConvert.ToVector(color), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, RaylibConvert.ToVector(emission), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _receiveShadows, receiveShadows ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
