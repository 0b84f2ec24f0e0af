using System.Numerics;
using Koban.Desktop.Input;
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Desktop.Tests;

/// <summary>The window's cursor rules, run headless after each step as the window runs them.</summary>
public sealed class CursorLockTests : IDisposable
{
    /// <summary>An immediate-mode button at the top-left corner (GUI pixels, y down).</summary>
    private sealed class GuiPanel : Component
    {
        protected override void OnGui() => World.Gui.Button(new RectF(0, 0, 200, 60), "Menu");
    }

    private readonly TestHost _host = new();

    public CursorLockTests()
    {
        _host.Load("Cursor", _ => { });
        // A retained-UI button at the bottom-left corner, 200 × 60 pixels.
        var root = _host.World.CreateObject("Canvas").Add<UiRoot>();
        var rect = _host.World.CreateObject("Button", root.Transform).Add<UiRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 60);
        rect.SceneObject.Add<UiImage>();
        rect.SceneObject.Add<UiButton>();
        _host.World.CreateObject("Panel").Add<GuiPanel>();
        _host.Add<LockingPlayer>("Player");
        Step();
    }

    private Engine.Input In => _host.World.Input;

    public void Dispose() => _host.Dispose();

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            CursorLock.Update(_host.World);
        }
    }

    private void Escape()
    {
        _host.Input.Press(Key.Escape);
        Step();
        _host.Input.Release(Key.Escape);
        Step();
    }

    /// <summary>Presses and releases the left button at screen pixels (origin bottom-left, y up).</summary>
    private void Click(float x, float y)
    {
        _host.Input.SetPointer(x, y);
        _host.Input.SetPrimary(true);
        Step();
        _host.Input.SetPrimary(false);
        Step();
    }

    [Fact]
    public void Escape_frees_a_locked_cursor_and_a_click_in_the_game_locks_it_again()
    {
        Assert.True(In.CursorLocked);
        Assert.False(In.CursorVisible);
        Escape();
        Assert.False(In.CursorLocked);
        Assert.True(In.CursorVisible);
        Assert.True(In.CursorFreed);
        Step(10);
        Assert.False(In.CursorLocked);

        Click(640, 360);
        Assert.True(In.CursorLocked);
        Assert.False(In.CursorVisible);
        Assert.False(In.CursorFreed);
        // And again: every Escape frees it.
        Escape();
        Assert.False(In.CursorLocked);
    }

    [Theory]
    [InlineData(100f, 30f)] // the retained UI's button (bottom-left)
    [InlineData(100f, 690f)] // the GUI's button (top-left)
    public void A_click_the_interface_takes_leaves_the_freed_cursor_free(float x, float y)
    {
        Escape();
        Click(x, y);
        Assert.False(In.CursorLocked);
        Assert.True(In.CursorVisible);
        Assert.True(In.CursorFreed);
        Click(640, 360);
        Assert.True(In.CursorLocked);
    }

    [Fact]
    public void The_games_own_cursor_settings_win()
    {
        Escape();
        // A menu opening frees the cursor itself: a click no longer locks it.
        In.CursorLocked = false;
        In.CursorVisible = true;
        Step();
        Assert.False(In.CursorFreed);
        Click(640, 360);
        Assert.False(In.CursorLocked);
        Assert.True(In.CursorVisible);

        // Locking from the game locks at once, and Escape frees it again.
        In.CursorLocked = true;
        Step();
        Assert.True(In.CursorLocked);
        Escape();
        Assert.False(In.CursorLocked);
        Assert.True(In.CursorFreed);
    }

    [Fact]
    public void A_cursor_the_game_never_locked_is_left_alone()
    {
        In.CursorLocked = false;
        In.CursorVisible = false;
        Step();
        Escape();
        Click(640, 360);
        Assert.False(In.CursorLocked);
        Assert.False(In.CursorVisible);
        Assert.False(In.CursorFreed);
    }
}
