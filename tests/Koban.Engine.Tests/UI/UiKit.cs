using System.Numerics;
using Koban.Engine.Testing;
using Koban.Engine.UI;

namespace Koban.Engine.Tests.UI;

/// <summary>Builds small UI trees in a headless world and drives the pointer in screen pixels (origin top-left, y down).</summary>
internal sealed class UiKit : IDisposable
{
    public UiKit(int width = 1280, int height = 720)
    {
        Host = new TestHost(screenWidth: width, screenHeight: height);
        Host.Load("UiTest", _ => { });
        Root = NewRoot("Root");
    }

    public TestHost Host { get; }

    public World World => Host.World;

    public UiRoot Root { get; }

    public UiRoot NewRoot(string name, int sortOrder = 0)
    {
        var root = World.CreateObject(name).Add<UiRoot>();
        root.SortOrder = sortOrder;
        return root;
    }

    /// <summary>An element under <paramref name="parent"/> anchored at the parent's bottom-left, its pivot at its own bottom-left.</summary>
    public UiRect Rect(string name, Component parent, float x, float y, float w, float h)
    {
        var r = World.CreateObject(name, parent.Transform).Add<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        return r;
    }

    /// <summary>A button with a background image, placed by its bottom-left corner in root units.</summary>
    public UiButton Button(string name, Component parent, float x, float y, float w = 100, float h = 40)
    {
        var r = Rect(name, parent, x, y, w, h);
        r.SceneObject.Add<UiImage>();
        return r.SceneObject.Add<UiButton>();
    }

    /// <summary>Moves the pointer to screen pixels (origin top-left, y down).</summary>
    public void PointAt(float x, float y) => Host.Input.SetPointer(x, World.Ui.ScreenSize.Y - y);

    /// <summary>Presses and releases the primary pointer at a screen point, one frame each.</summary>
    public void Click(float x, float y)
    {
        PointAt(x, y);
        Host.Input.SetPrimary(true);
        Host.Step();
        Host.Input.SetPrimary(false);
        Host.Step();
    }

    /// <summary>Taps a key for one frame.</summary>
    public void Tap(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
