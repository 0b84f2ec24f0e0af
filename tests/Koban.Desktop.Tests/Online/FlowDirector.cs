using System.Collections;
using System.Numerics;
using Koban.Desktop.Rendering;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Engine.UI;

namespace Koban.Desktop.Tests.Online;

/// <summary>
/// Plays a script in the window as a player would: it takes over the input with a scripted device on its first
/// frame, waits for what the screens show, clicks and types through the pointer and keyboard, asks the window for
/// screenshots, and ends the run when the script is done or a wait runs out of frames.
/// </summary>
internal sealed class FlowDirector : Component
{
    public Func<FlowDirector, IEnumerator>? script;

    public ScriptedInputDevice Input { get; } = new();

    /// <summary>Screenshots taken, by step name, in order.</summary>
    public List<(string Name, string Path)> Shots { get; } = [];

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Failure { get; private set; }

    public bool Finished { get; private set; }

    public string Folder { get; set; } = Path.GetTempPath();

    /// <summary>While set, the held pointer follows the nearest coin or ball still coming, as a player's finger would.</summary>
    public bool Steer { get; set; }

    protected override void OnFrame()
    {
        if (!Steer || World.Rendering.MainCamera is not { } camera || World.FindObjectsTagged("Paddle") is not [var paddle, ..]) return;
        var line = paddle.Transform.Position.Z;
        Transform? next = null;
        foreach (var item in World.FindAll<Component>())
        {
            if (item is not (Game.koban or Game.BallScript)) continue;
            var t = item.Transform;
            if (t.Position.Z > line - 0.5f && (next is null || t.Position.Z < next.Position.Z)) next = t;
        }
        if (next is null) return;
        var ahead = camera.ScreenToWorldPoint(new Vector3(World.Device.Screen.Width / 2f, World.Device.Screen.Height / 2f, 10f));
        var screen = camera.WorldToScreenPoint(ahead with { X = next.Position.X });
        Input.SetPointer(screen.X, World.Device.Screen.Height / 2f);
    }

    protected override void OnStarted()
    {
        World.Input.Device = Input;
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Wait.Frames(2);
        var body = script!(this);
        while (Failure is null && body.MoveNext()) yield return body.Current;
        Finished = Failure is null;
        AppLifetime.Of(World).RequestQuit(Finished ? 0 : 3);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, at most <paramref name="frames"/> frames; a miss stops the script.</summary>
    public IEnumerator Until(string what, Func<bool> condition, int frames = 1200)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) yield break;
            // Give the network real time when frames are cheap.
            Thread.Sleep(1);
            yield return null;
        }
        if (!condition()) Failure = "Gave up waiting for " + what;
    }

    public IEnumerator Frames(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    /// <summary>A pointer press and release at a GUI point (pixels, origin top-left, y down).</summary>
    public IEnumerator ClickAt(Vector2 point)
    {
        Input.SetPointer(point.X, World.Device.Screen.Height - point.Y);
        yield return null;
        Input.SetPrimary(true);
        yield return null;
        Input.SetPrimary(false);
        yield return null;
    }

    public IEnumerator Click(string objectName)
    {
        var control = World.FindObjectNamed(objectName)?.Get<UiControl>();
        if (control is null)
        {
            Failure = $"No control named '{objectName}'";
            yield break;
        }
        yield return ClickAt(control.Rect.ScreenRect.Center);
    }

    public IEnumerator Type(string text)
    {
        Input.Type(text);
        yield return null;
    }

    /// <summary>Asks the window to save this frame's picture.</summary>
    public void Shot(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        if (World.Renderer is RaylibRenderer renderer) renderer.PendingScreenshots.Add(path);
        Shots.Add((name, path));
    }

    public bool Showing(string scene) => World.Scenes.Loaded.Any(s => s.Name == scene) && !World.Scenes.HasPendingChange;

    public bool Logged(string line) => World.Log.Entries.Any(e => e.Message == line);
}
