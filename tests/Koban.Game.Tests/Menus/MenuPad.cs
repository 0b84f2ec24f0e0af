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
        if (pad == PadKind.Keyboard)
        {
            var key = move switch
            {
                "down" => Key.DownArrow,
                "up" => Key.UpArrow,
                "left" => Key.LeftArrow,
                "right" => Key.RightArrow,
                "submit" => Key.Enter,
                "pause" => Key.Tab,
                _ => throw new ArgumentException($"No move '{move}'.", nameof(move)),
            };
            host.Input.Press(key);
            host.Step();
            host.Input.Release(key);
        }
        else
        {
            var button = move switch
            {
                "down" => GamepadButton.DpadDown,
                "up" => GamepadButton.DpadUp,
                "left" => GamepadButton.DpadLeft,
                "right" => GamepadButton.DpadRight,
                "submit" => GamepadButton.South,
                "pause" => GamepadButton.Start,
                _ => throw new ArgumentException($"No move '{move}'.", nameof(move)),
            };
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
