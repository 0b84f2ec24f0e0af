using System.Numerics;
using Koban.Engine;
using Koban.Engine.Testing;
using Koban.Engine.UI;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Online;

/// <summary>Plays the game's screens as a player would: loads scenes by name, clicks, types, reads the log.</summary>
internal static class Drive
{
    /// <summary>Registers the game's scenes and loads <paramref name="scene"/>; steps one frame so its components start.</summary>
    public static void Open(TestHost host, string scene)
    {
        Register(host);
        host.Load(scene);
        host.Step();
    }

    /// <summary>Registers the game's scenes (once).</summary>
    public static void Register(TestHost host)
    {
        if (!host.World.Scenes.IsRegistered("Ranking")) SceneCatalog.RegisterAll(host.World);
    }

    /// <summary>Presses and releases the pointer at a GUI point (pixels, origin top-left, y down).</summary>
    public static void ClickAt(TestHost host, Vector2 guiPoint)
    {
        host.Input.SetPointer(guiPoint.X, host.World.Device.Screen.Height - guiPoint.Y);
        host.Step();
        host.Input.SetPrimary(true);
        host.Step();
        host.Input.SetPrimary(false);
        host.Step();
    }

    public static void Click(TestHost host, RectF rect) => ClickAt(host, rect.Center);

    /// <summary>Clicks a retained-UI button through the pointer, at the centre of its rectangle.</summary>
    public static void Click(TestHost host, UiControl control) => Click(host, control.Rect.ScreenRect);

    /// <summary>Clicks into a field and types <paramref name="text"/>.</summary>
    public static void Type(TestHost host, UiTextInput field, string text)
    {
        Click(host, field);
        host.Input.Type(text);
        host.Step();
    }

    public static T Find<T>(TestHost host) where T : class =>
        host.World.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is loaded.");

    public static T Named<T>(TestHost host, string objectName) where T : class =>
        host.World.FindObjectNamed(objectName)?.Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{objectName}'.");

    public static IEnumerable<string> LogLines(TestHost host) => host.World.Log.Entries.Select(static e => e.Message);

    public static int Count(TestHost host, Func<string, bool> match) => LogLines(host).Count(match);

    public static bool Showing(TestHost host, string scene) =>
        host.World.Scenes.Loaded.Any(s => s.Name == scene) && !host.World.Scenes.HasPendingChange;
}
