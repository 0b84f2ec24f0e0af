using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game.Scenes;

/// <summary>The shooter levels' light: soft shadows from a warm sun and a cool ambient fill.</summary>
public static class ShooterLighting
{
    private static readonly Color s_sunColor = new(1f, 0.96f, 0.88f);
    private static readonly Color s_ambient = new(0.36f, 0.38f, 0.44f);

    /// <summary>Turns shadows on and adds the "Sun", turned by <paramref name="eulerAngles"/> (degrees).</summary>
    public static Light AddSun(Scene scene, Vector3 eulerAngles, Color? color = null, Color? ambient = null)
    {
        var rendering = scene.World.Rendering;
        rendering.ShadowQuality = ShadowQuality.All;
        rendering.AmbientColor = ambient ?? s_ambient;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = eulerAngles;
        var light = sun.Add<Light>();
        light.Color = color ?? s_sunColor;
        light.Intensity = 1.1f;
        light.Shadows = LightShadows.Soft;
        return light;
    }
}
