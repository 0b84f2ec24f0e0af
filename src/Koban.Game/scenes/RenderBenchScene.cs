/*
 * Fills a scene with a fixed load for measuring rendering, through one pass of Build that sets up
 * camera, sun and ground, then the field of shapes, then the emitters. The layout comes from loop
 * indices alone, with no random input, so each build places the same objects with the same
 * settings. Eight materials are shared across the whole field.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>A rendering load: 2,000 lit boxes and spheres in a field, five particle systems, a shadowing sun.</summary>
public sealed class RenderBenchScene : IGameScene
{
    public const int ObjectCount = 2000;

    public const int ParticleSystemCount = 5;

    public string Name => "RenderBench";

    public void Build(Scene scene)
    {
        scene.World.Rendering.ShadowQuality = ShadowQuality.All;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 28f, -48f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 5f));
        var camera = cameraObject.Add<Camera>();
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = Palette.Sky;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        sun.Add<Light>().Shadows = LightShadows.Soft;
        Primitives.Create(scene, PrimitiveShape.Plane, Materials.Lit(Palette.Ground, "Ground"), "Ground", Vector3.Zero, new Vector3(10f, 1f, 10f));

        Color[] colours = [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Teal, Palette.Blue, Palette.Purple, Palette.Pink];
        var materials = colours.Select((c, i) => Materials.Lit(c, $"Bench {i}")).ToArray();
        // The square root of 2000 is about 44.7, so the side rounds up to 45: 44 full rows of 45
        // and a last row of 20.
        var side = (int)MathF.Ceiling(MathF.Sqrt(ObjectCount));
        const float spacing = 1.6f;
        for (var i = 0; i < ObjectCount; i++)
        {
            // Column by remainder, row by whole-number division. Halving the side as a float gives
            // 22.5, so x runs from -36 to 34.4.
            var x = (i % side - side / 2f) * spacing;
            var z = (i / side - side / 2f) * spacing;
            var shape = i % 2 == 0 ? PrimitiveShape.Cube : PrimitiveShape.Sphere;
            // Eight colours against two alternating shapes means a cube only gets an even colour
            // index and a sphere an odd one. The yaw stays within 0 to 89 degrees; item 13 gives
            // 91 % 90 = 1.
            Primitives.Create(scene, shape, materials[i % materials.Length], $"Item {i}", new Vector3(x, 0.5f, z), eulerDegrees: new Vector3(0f, i * 7 % 90, 0f));
        }
        for (var i = 0; i < ParticleSystemCount; i++)
        {
            var emitter = scene.CreateObject($"Sparks {i}");
            emitter.Transform.Position = new Vector3((i - 2) * 12f, 1f, 0f);
            emitter.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
            var p = emitter.Add<ParticleSystem>();
            // Indexes the colour list directly, so the number of systems must not exceed its eight
            // entries.
            p.StartColor = colours[i];
            p.StartLifetime = 2f;
            p.StartSpeed = 6f;
            p.StartSize = 0.4f;
            p.GravityModifier = 0.5f;
            // At 100 particles a second living 2 seconds, each system levels off near 200 live
            // particles.
            p.Emission.RateOverTime = 100f;
        }
    }
}
