using Raylib_cs;

namespace Koban.Desktop.Rendering;

/// <summary>
/// A shader drawn through <see cref="InstanceBatch"/>: where its per-instance attributes sit and the location of its
/// "viewProjection" uniform. Loaded and unloaded on the main thread.
/// </summary>
internal sealed class InstancedShader : IDisposable
{
    private readonly (int Location, int Offset)[] _attributes;

    public InstancedShader(string name, string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The {name} shader did not compile (OpenGL 3.3 is needed).");
        var model = Raylib.GetShaderLocationAttrib(Shader, "instanceModel");
        // A mat4 attribute takes four locations in a row, one per column.
        _attributes =
        [
            (model, 0), (model < 0 ? -1 : model + 1, 16), (model < 0 ? -1 : model + 2, 32), (model < 0 ? -1 : model + 3, 48),
            (Raylib.GetShaderLocationAttrib(Shader, "instanceNormal0"), 64),
            (Raylib.GetShaderLocationAttrib(Shader, "instanceNormal1"), 80),
            (Raylib.GetShaderLocationAttrib(Shader, "instanceNormal2"), 96),
            (Raylib.GetShaderLocationAttrib(Shader, "instanceColor"), 112),
            (Raylib.GetShaderLocationAttrib(Shader, "instanceEmission"), 128),
        ];
        if (model < 0) throw new InvalidOperationException($"The {name} shader has no instance transform.");
        ViewProjection = Location("viewProjection");
    }

    public Shader Shader { get; }

    /// <summary>Instance attribute locations with their byte offsets in <see cref="InstanceData"/>.</summary>
    public ReadOnlySpan<(int Location, int Offset)> Attributes => _attributes;

    public int ViewProjection { get; }

    public int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
