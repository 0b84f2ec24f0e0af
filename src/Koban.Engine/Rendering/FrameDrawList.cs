using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>Everything a renderer needs for one frame, prepared by <see cref="RenderingSystem.PrepareFrame"/>.</summary>
public sealed class FrameDrawList
{
    private readonly List<CameraDrawList> _pool = [];

    /// <summary>Active cameras in drawing order (increasing depth).</summary>
    public List<CameraDrawList> Cameras { get; } = [];

    /// <summary>Unit direction the directional light shines along (world space); zero without a light.</summary>
    public Vector3 LightDirection { get; internal set; }

    /// <summary>Light colour × intensity; black without a light.</summary>
    public Color LightColor { get; internal set; }

    public Color AmbientColor { get; internal set; }

    public ShadowSetup Shadow { get; } = new();

    /// <summary>Texts to draw over the picture, in registration order.</summary>
    public List<ScreenText> Texts { get; } = [];

    internal CameraDrawList Rent(int index)
    {
        while (_pool.Count <= index) _pool.Add(new CameraDrawList());
        var list = _pool[index];
        list.Reset();
        return list;
    }

    internal void Reset()
    {
        Cameras.Clear();
        Texts.Clear();
        Shadow.Casters.Clear();
        Shadow.Enabled = false;
    }
}
