/*
 * Checks the screen's size and which orientation it shows as the device is turned. TurnDevice says
 * how the device is held, Orientation chooses a fixed or automatic display, and the Allow flags
 * limit the automatic one; Current is the result of the three.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Device;

public class ScreenSettingsTests
{
    [Fact]
    public void Size_comes_from_the_world_options_and_follows_resizes()
    {
        using var host = new TestHost(screenWidth: 800, screenHeight: 600);
        var screen = host.World.Device.Screen;
        Assert.Equal((800, 600), (screen.Width, screen.Height));
        screen.Resize(1024, 768);
        Assert.Equal((1024, 768), (screen.Width, screen.Height));
        // A width of zero is refused before anything changes, so the height and width stay as they
        // were.
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.Resize(0, 768));
        Assert.Equal((1024, 768), (screen.Width, screen.Height));
    }

    [Fact]
    public void Automatic_rotation_limited_to_landscape_stays_landscape_when_the_device_turns_upright()
    {
        using var host = new TestHost();
        var screen = host.World.Device.Screen;
        screen.Orientation = DisplayOrientation.Automatic;
        screen.AllowLandscapeLeft = true;
        screen.AllowLandscapeRight = true;
        screen.AllowPortrait = false;
        screen.AllowPortraitUpsideDown = false;

        // Portrait is not allowed, so the screen shows a permitted orientation instead, here
        // LandscapeLeft.
        screen.TurnDevice(DisplayOrientation.Portrait);
        Assert.Equal(DisplayOrientation.LandscapeLeft, screen.Current);
        screen.TurnDevice(DisplayOrientation.LandscapeRight);
        Assert.Equal(DisplayOrientation.LandscapeRight, screen.Current);
        // A forbidden position keeps what was last shown. The result is LandscapeRight this time,
        // so it is not a fixed fallback to LandscapeLeft.
        screen.TurnDevice(DisplayOrientation.PortraitUpsideDown);
        Assert.Equal(DisplayOrientation.LandscapeRight, screen.Current);
    }

    [Fact]
    public void A_fixed_orientation_ignores_the_device_and_forbidding_the_shown_one_moves_the_screen()
    {
        using var host = new TestHost();
        var screen = host.World.Device.Screen;
        screen.TurnDevice(DisplayOrientation.Portrait);
        Assert.Equal(DisplayOrientation.Portrait, screen.Current);

        screen.Orientation = DisplayOrientation.LandscapeRight;
        // The turn does not show while the orientation is fixed, but it is remembered: going back
        // to Automatic below gives LandscapeLeft without another turn.
        screen.TurnDevice(DisplayOrientation.LandscapeLeft);
        Assert.Equal(DisplayOrientation.LandscapeRight, screen.Current);

        screen.Orientation = DisplayOrientation.Automatic;
        Assert.Equal(DisplayOrientation.LandscapeLeft, screen.Current);
        // Forbidding the orientation on display takes effect at once, with no call to TurnDevice.
        screen.AllowLandscapeLeft = false;
        Assert.Equal(DisplayOrientation.LandscapeRight, screen.Current);
        // Automatic is a display setting and not a way to hold a device, so it is refused here.
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.TurnDevice(DisplayOrientation.Automatic));
    }
}
