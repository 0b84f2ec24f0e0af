using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Game.Tests.Online;
using Koban.Online;

namespace Koban.Game.Tests.Menus;

/// <summary>Presses through menus as a keyboard or gamepad player would, one tap per move.</summary>
internal static class MenuPad
{
    /// <summary>A host showing <paramref name="scene"/> (its first frame run), with a backend that answers nothing and the level's outcome if given.</summary>
    public static TestHost Open(string scene, LevelOutcome? outcome = null)
    {
        var host = new TestHost();
        // Nothing answers: the screens open all the same, the board says it could not load.
        OnlineServices.Register(host.World, OnlineHost.ClosedPort());
        if (outcome is not null) host.World.Services.Add(outcome);
        Drive.Open(host, scene);
        return host;
    }

    /// <summary>
    /// Taps one move — "down", "up", "left", "right", "submit" or "pause" (the pause menu's button) — for a frame, then
    /// lets go for a frame.
    /// </summary>
    public static void Tap(TestHost host, PadKind pad, string move)
    {
        var (key, button) = move switch
        {
            "down" => (Key.DownArrow, GamepadButton.DpadDown),
            "up" => (Key.UpArrow, GamepadButton.DpadUp),
            "left" => (Key.LeftArrow, GamepadButton.DpadLeft),
            "right" => (Key.RightArrow, GamepadButton.DpadRight),
            "submit" => (Key.Enter, GamepadButton.South),
            "pause" => (Key.Tab, GamepadButton.Start),
            _ => throw new ArgumentException($"No move '{move}'.", nameof(move)),
        };
        if (pad == PadKind.Keyboard)
        {
            host.Input.Press(key);
            host.Step();
            host.Input.Release(key);
        }
        else
        {
            host.Input.SetGamepadConnected(true);
            host.Input.SetGamepadButton(button, true);
            host.Step();
            host.Input.SetGamepadButton(button, false);
        }
        host.Step();
    }

    /// <summary>The name of the selected object, or "" with nothing selected.</summary>
    public static string Selected(TestHost host) => host.World.Ui.Selected?.Name ?? "";
}
