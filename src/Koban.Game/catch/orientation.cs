using Koban.Engine;

namespace Koban.Game;

/// <summary>Keeps the screen in landscape: it turns with the device between the two landscape orientations only.</summary>
public sealed class orientation : Component
{
    protected override void OnStarted()
    {
        var screen = World.Device.Screen;
        screen.Orientation = DisplayOrientation.Automatic;
        screen.AllowLandscapeLeft = true;
        screen.AllowLandscapeRight = true;
        screen.AllowPortrait = false;
        screen.AllowPortraitUpsideDown = false;
    }
}
