using System.Numerics;
using Koban.Engine;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Shooter;

/// <summary>
/// Pictures of a shooter level from the player's eyes in a real window, kept in a folder of their own (copied to
/// KOBAN_KEEP_SCREENSHOTS=DIR when it is set, before the folder is removed).
/// </summary>
public sealed class PlayerViews : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("koban-views-").FullName;

    /// <summary>Runs <paramref name="scene"/> for <paramref name="frames"/> frames after <paramref name="setup"/> and keeps the last frame as <paramref name="view"/>.png.</summary>
    public (PngImage Image, World World) Take(string scene, string view, int frames, Action<World, ScriptedInputDevice> setup)
    {
        var path = Path.Combine(m_Folder, view + ".png");
        var pad = new ScriptedInputDevice();
        var (exit, world, _) = WindowRun.Run(scene, frames, [(frames, path)], before: w =>
        {
            w.Input.Device = pad;
            setup(w, pad);
        });
        Assert.Equal(0, exit);
        var image = PngImage.Load(path);
        Assert.True(Colours(image) > 12, $"{view}: the picture is nearly uniform ({Colours(image)} colours).");
        Assert.True(world.ErrorCount == 0, $"{view}: {world.ErrorCount} component errors.");
        return (image, world);
    }

    /// <summary>Puts the player on the ground point <paramref name="at"/> turned <paramref name="yaw"/> degrees.</summary>
    public static void Place(World world, Vector3 at, float yaw)
    {
        var player = world.FindObjectsTagged(ShooterPlayer.PlayerTag)[0];
        world.Physics.Teleport(player, at + new Vector3(0f, 0.02f, 0f), MathEx.Euler(0f, yaw, 0f));
    }

    /// <summary>How many colours a grid of every 9th pixel shows.</summary>
    private static int Colours(PngImage image)
    {
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += 9)
            for (var x = 0; x < image.Width; x += 9)
            {
                var p = image[x, y];
                colours.Add((p.R, p.G, p.B));
            }
        return colours.Count;
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(m_Folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(m_Folder, recursive: true);
    }
}
