using Koban.Engine;
using Raylib_cs;

namespace Koban.Desktop.Tests;

[Collection(WindowTestCollection.Name)]
public sealed class CursorWindowTests
{
    /// <summary>Whether Raylib's cursor was hidden (captured or just hidden) when each frame was drawn.</summary>
    private sealed class CursorRecorder(List<bool> hidden) : IOverlayDrawer
    {
        public int Order => 1000;

        public void Draw(OverlayContext context) => hidden.Add(Raylib.IsCursorHidden());
    }

    [SkippableFact]
    public void The_window_captures_the_locked_cursor_frees_it_on_escape_and_takes_it_back_on_a_click()
    {
        Skip.If(WindowRun.SkipReason is not null, WindowRun.SkipReason);
        var hidden = new List<bool>();
        var pad = new ScriptedInputDevice();
        pad.Schedule(10, static p => p.Press(Key.Escape));
        pad.Schedule(11, static p => p.Release(Key.Escape));
        pad.Schedule(20, static p =>
        {
            p.SetPointer(900, 500);
            p.SetPrimary(true);
        });
        pad.Schedule(21, static p => p.SetPrimary(false));
        var world = new World(new WorldOptions { Seed = 1, DataDirectory = Directory.CreateTempSubdirectory("koban-window-").FullName });
        world.Scenes.LoadWith("Cursor", SceneLoadMode.Replace, static s => s.CreateObject("Player").Add<LockingPlayer>());
        world.Input.Device = pad;
        var exit = DesktopHost.Run(world, new DesktopOptions { Frames = 30, FrameCap = 0, Audio = false, OverlayDrawers = [new CursorRecorder(hidden)] });

        Assert.Equal(0, exit);
        // A frame is drawn before the cursor follows what that frame asked: the lock from frame 1 shows from frame 2,
        // the Escape of frame 10 from frame 11, the click of frame 20 from frame 21.
        bool[] expected = [false, .. Enumerable.Repeat(true, 9), .. Enumerable.Repeat(false, 10), .. Enumerable.Repeat(true, 10)];
        Assert.Equal(expected, hidden);
        Assert.True(world.Input.CursorLocked);
        Assert.False(world.Input.CursorVisible);
    }
}
