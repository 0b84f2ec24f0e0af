using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Desktop.Tests;

/// <summary>
/// A first-person weapon camera: a second camera on the main one's spot that clears depth only, draws only the weapon
/// layer, after the main picture, with a narrower field of view; a weapon pushed into a wall still shows whole.
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class WeaponCameraTests
{
    private const int WeaponLayer = Arsenal.WeaponLayer;
    private const float MainFieldOfView = 70f;
    private const float WeaponFieldOfViewMultiplier = 0.6f;

    [SkippableFact]
    public void A_weapon_inside_a_wall_is_drawn_whole_by_the_weapon_camera_with_its_own_field_of_view()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        Camera weaponCamera = null!;
        SceneObject weapon = null!;
        var world = new World(new WorldOptions { Seed = 1, DataDirectory = Directory.CreateTempSubdirectory("koban-window-").FullName });
        world.Scenes.LoadWith("Weapon Camera", SceneLoadMode.Replace, scene =>
        {
            var eye = scene.CreateObject("Main Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0f, 1f, 0f);
            var main = eye.Add<Camera>();
            main.FieldOfView = MainFieldOfView;
            main.CullingMask = ~(1 << WeaponLayer);
            main.BackgroundColor = new Color(0.2f, 0.4f, 0.8f);
            var weaponEye = scene.CreateObject("Weapon Camera");
            weaponEye.Transform.SetParent(eye.Transform, keepWorld: false);
            weaponCamera = weaponEye.Add<Camera>();
            weaponCamera.FieldOfView = MainFieldOfView * WeaponFieldOfViewMultiplier;
            weaponCamera.Depth = 1f;
            weaponCamera.ClearMode = CameraClearMode.DepthOnly;
            weaponCamera.CullingMask = 1 << WeaponLayer;
            // A grey wall filling the view from 0.8 to 1.2 in front of the eye, and a red block inside it (0.85 … 1.15).
            Primitives.Create(scene, PrimitiveShape.Cube, Materials.Glowing(Color.Black, new Color(0.5f, 0.5f, 0.5f), "Wall"), "Wall",
                new Vector3(0f, 1f, 1f), new Vector3(20f, 20f, 0.4f));
            weapon = Primitives.Create(scene, PrimitiveShape.Cube, Materials.Glowing(Color.Black, new Color(1f, 0f, 0f), "Weapon"), "Weapon",
                new Vector3(0.15f, 0.9f, 1f), new Vector3(0.3f));
            weapon.Layer = WeaponLayer;
        });
        var shot = Path.Combine(Directory.CreateTempSubdirectory("koban-weapon-").FullName, "weapon.png");
        var exit = DesktopHost.Run(world, new DesktopOptions { Frames = 3, FrameCap = 0, Audio = false, Screenshots = [(3, shot)] });
        Assert.Equal(0, exit);
        var image = PngImage.Load(shot);
        Keep(shot);

        // Where the block's corners land through the weapon camera; its silhouette lies within their bounds.
        var corners = new List<Vector2>();
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            foreach (var y in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                foreach (var z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                {
                    var s = weaponCamera.WorldToScreenPoint(weapon.Transform.TransformPoint(new Vector3(x, y, z)));
                    corners.Add(new Vector2(s.X, image.Height - 1 - s.Y));
                }
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        // The near face (z = −0.5), inset by two pixels, is red all over: nothing of the wall in front shows through.
        var near = corners.Where((_, i) => i % 2 == 0).ToList();
        var nearMin = near.Aggregate(Vector2.Min) + new Vector2(2f);
        var nearMax = near.Aggregate(Vector2.Max) - new Vector2(2f);
        Assert.True(nearMax.X - nearMin.X > 40 && nearMax.Y - nearMin.Y > 40, $"The block is too small to check: {nearMin} … {nearMax}.");
        for (var py = (int)nearMin.Y; py <= (int)nearMax.Y; py += 3)
            for (var px = (int)nearMin.X; px <= (int)nearMax.X; px += 3)
                Assert.True(IsRed(image[px, py]), $"({px}, {py}) of the block's near face shows {image[px, py]}, not the block's red.");
        // Around the silhouette, the wall: the block is drawn at the weapon camera's field of view, not the main one's
        // (through 70° it would be about 1.7 times larger and cover these points).
        foreach (var (px, py) in new[] { ((int)min.X - 4, (int)(min.Y + max.Y) / 2), ((int)max.X + 4, (int)(min.Y + max.Y) / 2), ((int)(min.X + max.X) / 2, (int)min.Y - 4), ((int)(min.X + max.X) / 2, (int)max.Y + 4) })
        {
            var p = image[px, py];
            Assert.True(Math.Abs(p.R - p.G) < 20 && Math.Abs(p.G - p.B) < 20 && p.R > 60, $"({px}, {py}) beside the block shows {p}, not the grey wall.");
        }
    }

    private static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 180 && p.G < 60 && p.B < 60;

    private static void Keep(string path)
    {
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is not { Length: > 0 } keep) return;
        Directory.CreateDirectory(keep);
        File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
    }
}
