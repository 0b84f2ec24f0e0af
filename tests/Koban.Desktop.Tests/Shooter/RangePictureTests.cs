/*
 * Each named view is a short scripted run of the arena that ends on the frame to be pictured. The
 * test takes a key from Views, looks up its frame count and setup in Situations and hands both to
 * PlayerViews.Take, which runs the window and loads the picture. The schedules and the frame
 * counts belong together: moving either one changes what the last frame catches.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Game;
using Koban.Game.Scenes;

namespace Koban.Desktop.Tests.Shooter;

/// <summary>
/// The player's view of "Range" in a real window: each run places the player, scripts the input and keeps the
/// last frame's picture (set KOBAN_KEEP_SCREENSHOTS=DIR to keep them).
/// </summary>
[Collection(WindowTestCollection.Name)]
public sealed class RangePictureTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so each view gets a folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly PlayerViews m_Views = new();

    public static TheoryData<string> Views => new(Situations.Keys);

    /// <summary>Each view: frames to run, and what to do before the first (place the player, schedule input).</summary>
    private static readonly Dictionary<string, (int Frames, Action<World, ScriptedInputDevice> Setup)> Situations = new()
    {
        ["start"] = (40, (_, _) => { }
        ),
        ["tunnel-crouched"] = (100, (w, pad) =>
        {
            Place(w, RangeScene.TunnelCentre + new Vector3(0f, 0f, -8f), 0f);
            // The key is down for a single frame, so the crouch has to last without it during the
            // walk from frame 30 to 90. The last 10 frames let the player come to rest before the
            // picture.
            pad.Schedule(20, p => p.Press(Key.C));
            pad.Schedule(21, p => p.Release(Key.C));
            pad.Schedule(30, p => p.SetAxis("Vertical", 1f));
            pad.Schedule(90, p => p.SetAxis("Vertical", 0f));
        }
        ),
        ["tower-top"] = (40, (w, pad) =>
        {
            Place(w, RangeScene.TowerTop + new Vector3(0f, 0f, 2f), 200f);
            pad.Schedule(2, p => p.MoveMouse(0f, -8f));
        }
        ),
        ["jetpack-flight"] = (95, (w, pad) =>
        {
            Place(w, new Vector3(RangeScene.LedgeTop.X, 0f, RangeScene.LedgeTop.Z - 9f), 0f);
            pad.Schedule(20, p => p.Press(Key.Space));
            pad.Schedule(25, p => p.Release(Key.Space));
            // Space goes down a second time after the release at 25 and is then held, so the
            // flight is still under way at frame 95.
            pad.Schedule(32, p => p.Press(Key.Space));
            pad.Schedule(32, p => p.MoveMouse(0f, -10f));
        }
        ),
        ["weapon-1-blaster"] = (40, (_, _) => { }
        ),
        ["weapon-2-rifle"] = (70, (_, pad) => pad.Schedule(20, p => p.Press(Key.Digit2))),
        ["weapon-3-scattergun"] = (70, (_, pad) => pad.Schedule(20, p => p.Press(Key.Digit3))),
        ["weapon-4-launcher"] = (70, (_, pad) => pad.Schedule(20, p => p.Press(Key.Digit4))),
        ["aiming-rifle"] = (90, (_, pad) =>
        {
            pad.Schedule(1, p => p.MoveMouse(90f, 0f));
            pad.Schedule(20, p => p.Press(Key.Digit2));
            // The aim button follows the weapon key by 35 frames, which leaves time for the
            // switch, and stays down for the picture at frame 90.
            pad.Schedule(55, p => p.SetMouseButton(MouseButton.Right, true));
        }
        ),
        ["muzzle-flash"] = (82, (_, pad) =>
        {
            pad.Schedule(1, p => p.MoveMouse(90f, 0f));
            pad.Schedule(20, p => p.Press(Key.Digit2));
            // Fire stays held up to the picture at frame 82, because a flash is brief and would be
            // gone soon after a release.
            pad.Schedule(60, p => p.SetMouseButton(MouseButton.Left, true));
        }
        ),
        ["rifle-rounds-in-flight"] = (66, (_, pad) =>
        {
            pad.Schedule(1, p => p.MoveMouse(30f, 0f));
            pad.Schedule(20, p => p.Press(Key.Digit2));
            // The picture follows 11 frames after the trigger, while rounds are still on their
            // way.
            pad.Schedule(55, p => p.SetMouseButton(MouseButton.Left, true));
        }
        ),
        ["blaster-bolt-in-flight"] = (32, (_, pad) =>
        {
            pad.Schedule(1, p => p.MoveMouse(30f, 0f));
            // Only 2 frames lie between the shot and the picture, so the bolt is still close to
            // the player.
            pad.Schedule(30, p => p.SetMouseButton(MouseButton.Left, true));
        }
        ),
        ["area-impact"] = (191, (_, pad) =>
        {
            pad.Schedule(1, p => p.MoveMouse(101.3f, -1.5f));
            pad.Schedule(30, p => p.Press(Key.Digit4));
            pad.Schedule(70, p => p.SetMouseButton(MouseButton.Left, true));
            // The button is held for 91 frames, from 70 to 161, and the picture comes 30 frames
            // after the release. The turn at frame 1 decides where the shot lands, so the angles
            // and the timing have to be changed together.
            pad.Schedule(161, p => p.SetMouseButton(MouseButton.Left, false));
        }
        ),
    };

    private static void Place(World world, Vector3 at, float yaw) => PlayerViews.Place(world, at, yaw);

    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void The_view_from_the_players_eyes_is_drawn(string view)
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var (frames, setup) = Situations[view];
        // Take itself fails on a non-zero exit code, on a picture with 12 sampled colours or fewer
        // and on component errors, so none of that is repeated here.
        var (image, _) = m_Views.Take(RangeScene.SceneName, view, frames, setup);
        // The crosshair: a white cross at the centre of the screen.
        Assert.True(image.Brightness(image.Width / 2, image.Height / 2, 1) > 0.8, $"{view}: no crosshair at the centre.");
    }

    public void Dispose() => m_Views.Dispose();
}
