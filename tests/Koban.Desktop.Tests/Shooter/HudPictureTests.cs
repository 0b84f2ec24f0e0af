/*
 * Each situation runs in a real window at three sizes, and the last frame and the finished world
 * are checked. Views pairs the keys of Situations with the sizes, and the test looks the key up
 * again to get the scene, the frame count and the setup. The setup runs before the first frame: it
 * places the player and schedules input or damage on the scripted device that the test has just
 * installed. The test then reads the saved picture and the UI draw items left in the world, so
 * both describe the state at the end of the run.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;
using Koban.Game;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Shooter;

/// <summary>
/// The shooter's HUD in a real window at two 16:9 sizes and a phone-like 20:9 one: a fight in the "Range" arena, the damage
/// flash, the critical-health vignette and the pause menu over "Stage" (set KOBAN_KEEP_SCREENSHOTS=DIR to keep them).
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class HudPictureTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("koban-hud-").FullName;

    /// <summary>
    /// Passes only the key and the size to the test, and the delegates stay in Situations. A new
    /// situation therefore gets its three cases without a change here.
    /// </summary>
    public static TheoryData<string, int, int> Views()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var view in Situations.Keys)
        {
            data.Add(view, 1280, 720);
            data.Add(view, 1920, 1080);
            data.Add(view, 2400, 1080);
        }
        return data;
    }

    /// <summary>
    /// The frame count is also the frame of the picture, so it has to fit the schedule:
    /// "damage-flash" hurts the player at frame 60 and stops at 64, while the flash still shows.
    /// For the vignette, 1.96 s at 60 frames a second is 117.6, hence 118.
    /// </summary>
    private static readonly Dictionary<string, (string Scene, int Frames, Action<World, ScriptedInputDevice> Setup)> Situations = new()
    {
        ["fight"] = (RangeScene.SceneName, 150, (w, pad) =>
        {
            Place(w, new Vector3(0f, 0f, 91f), 0f);
            pad.Schedule(5, _ => Player(w).Get<Health>()!.TakeDamage(35f, null));
            // The button is not released again, so the player is still firing when the picture is
            // taken at frame 150.
            pad.Schedule(60, p => p.SetMouseButton(MouseButton.Left, true));
        }
        ),
        ["damage-flash"] = (RangeScene.SceneName, 64, (w, pad) =>
        {
            Place(w, new Vector3(0f, 0f, 91f), 0f);
            pad.Schedule(60, _ => Player(w).Get<Health>()!.TakeDamage(15f, null));
        }
        ),
        // sin(4 t) peaks near t = 1.96 s: the vignette at its strongest.
        ["critical-vignette"] = (RangeScene.SceneName, 118, (w, pad) =>
        {
            Place(w, new Vector3(0f, 0f, 91f), 0f);
            pad.Schedule(10, _ =>
            {
                // Kept at critical health: the arena's enemies would finish the player off.
                var health = Player(w).Get<Health>()!;
                health.currentHealth = 8f;
                health.invincible = true;
            });
        }
        ),
        ["pause-menu"] = (StageScene.SceneName, 50, (_, pad) =>
        {
            pad.Schedule(30, p => p.Press(Key.Tab));
            // Released one frame later, so the menu has to stay open without the key until the
            // picture at frame 50.
            pad.Schedule(31, p => p.Release(Key.Tab));
        }
        ),
    };

    private static SceneObject Player(World world) => world.FindObjectsTagged(ShooterPlayer.PlayerTag)[0];

    /// <summary>
    /// Lifts the player 0.02 above the given ground point, so it does not start exactly level with
    /// the floor.
    /// </summary>
    private static void Place(World world, Vector3 at, float yaw) =>
        world.Physics.Teleport(Player(world), at + new Vector3(0f, 0.02f, 0f), MathEx.Euler(0f, yaw, 0f));

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void The_hud_is_drawn_inside_the_screen(string view, int width, int height)
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (scene, frames, setup) = Situations[view];
        var path = Path.Combine(m_Folder, $"hud-{view}-{width}x{height}.png");
        var pad = new ScriptedInputDevice();
        var (exit, world, _) = WindowRun.Run(scene, frames, [(frames, path)], before: w =>
        {
            w.Input.Device = pad;
            setup(w, pad);
        }, width: width, height: height);
        Assert.Equal(0, exit);
        Assert.True(world.ErrorCount == 0, $"{view}: {world.ErrorCount} component errors.");
        var image = PngImage.Load(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Every visible HUD element lies inside the screen.
        foreach (var item in world.Ui.CollectDrawItems())
        {
            // Only screen-space roots are measured against the window, and an item with alpha
            // below 0.05 counts as invisible.
            if (item.Root.Space != UiRootSpace.Screen || item.Color.A < 0.05f) continue;
            var b = item.Quad.Bounds();
            // Half a unit of slack absorbs rounding: at width 1280 a right edge at 1280.5 passes
            // and one at 1281 fails.
            Assert.True(b.X >= -0.5f && b.Y >= -0.5f && b.X + b.Width <= width + 0.5f && b.Y + b.Height <= height + 0.5f,
                $"{view} at {width}x{height}: {item.Graphic.SceneObject.Path} leaves the screen ({b}).");
        }
        var menu = world.FindFirst<InGameMenuManager>()!;
        // Checks both directions: the menu is open in "pause-menu" and closed in the other
        // situations.
        Assert.Equal(view == "pause-menu", menu.menuRoot!.ActiveSelf);
        if (view == "damage-flash") Assert.True(RedShare(image) > 0.42, "no red flash over the picture");
        if (view == "critical-vignette") Assert.True(image[4, height / 2].R > 2 * image[4, height / 2].G, "no red vignette at the edge");
    }

    /// <summary>
    /// Red's part of the summed channels over every 7th pixel of every 7th row. A grey picture
    /// gives 1/3, so the 0.42 asked for above needs a clear red tint. An all-black picture returns
    /// 0 instead of dividing by zero.
    /// </summary>
    private static double RedShare(PngImage image)
    {
        double red = 0, all = 0;
        for (var y = 0; y < image.Height; y += 7)
            for (var x = 0; x < image.Width; x += 7)
            {
                var p = image[x, y];
                red += p.R;
                all += p.R + p.G + p.B;
            }
        return all == 0 ? 0 : red / all;
    }

    public void Dispose()
    {
        // An unset or empty variable skips the copy. The size is part of each file name, so the
        // cases do not overwrite each other in the kept folder.
        if (Environment.GetEnvironmentVariable("KOBAN_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(m_Folder)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
        }
        Directory.Delete(m_Folder, recursive: true);
    }
}
