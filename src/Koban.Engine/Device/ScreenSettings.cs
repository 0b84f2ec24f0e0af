namespace Koban.Engine;

/// <summary>
/// The screen as the game sees it: its size in pixels and its orientation. With
/// <see cref="DisplayOrientation.Automatic"/> requested, the screen follows the way the device is held, among
/// the orientations allowed; a fixed request holds the screen in that orientation whatever the device does.
/// </summary>
public sealed class ScreenSettings
{
    private DisplayOrientation _requested = DisplayOrientation.Automatic;
    private DisplayOrientation _device = DisplayOrientation.LandscapeLeft;
    private bool _allowPortrait = true;
    private bool _allowPortraitUpsideDown = true;
    private bool _allowLandscapeLeft = true;
    private bool _allowLandscapeRight = true;

    internal ScreenSettings(int width, int height) => Resize(width, height);

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>The orientation the game asks for; <see cref="DisplayOrientation.Automatic"/> follows the device.</summary>
    public DisplayOrientation Orientation
    {
        get => _requested;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown orientation.");
            _requested = value;
            Reorient();
        }
    }

    /// <summary>The orientation the screen shows now; never <see cref="DisplayOrientation.Automatic"/>.</summary>
    public DisplayOrientation Current { get; private set; } = DisplayOrientation.LandscapeLeft;

    /// <summary>The way the device is held, as last reported by <see cref="TurnDevice"/>.</summary>
    public DisplayOrientation DeviceOrientation => _device;

    /// <summary>Whether automatic rotation may turn the screen upright.</summary>
    public bool AllowPortrait
    {
        get => _allowPortrait;
        set => SetAllowed(ref _allowPortrait, value);
    }

    /// <summary>Whether automatic rotation may turn the screen upside down.</summary>
    public bool AllowPortraitUpsideDown
    {
        get => _allowPortraitUpsideDown;
        set => SetAllowed(ref _allowPortraitUpsideDown, value);
    }

    /// <summary>Whether automatic rotation may turn the screen to landscape with the device turned left.</summary>
    public bool AllowLandscapeLeft
    {
        get => _allowLandscapeLeft;
        set => SetAllowed(ref _allowLandscapeLeft, value);
    }

    /// <summary>Whether automatic rotation may turn the screen to landscape with the device turned right.</summary>
    public bool AllowLandscapeRight
    {
        get => _allowLandscapeRight;
        set => SetAllowed(ref _allowLandscapeRight, value);
    }

    /// <summary>Sets the size in pixels (the window calls this when it is resized).</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    /// <summary>Reports that the device is now held in <paramref name="held"/>; the screen turns if allowed.</summary>
    public void TurnDevice(DisplayOrientation held)
    {
        if (held == DisplayOrientation.Automatic || !Enum.IsDefined(held))
            throw new ArgumentOutOfRangeException(nameof(held), held, "A device is held in a concrete orientation.");
        _device = held;
        Reorient();
    }

    /// <summary>True when automatic rotation may show <paramref name="orientation"/>.</summary>
    public bool IsAllowed(DisplayOrientation orientation) => orientation switch
    {
        DisplayOrientation.Portrait => _allowPortrait,
        DisplayOrientation.PortraitUpsideDown => _allowPortraitUpsideDown,
        DisplayOrientation.LandscapeLeft => _allowLandscapeLeft,
        DisplayOrientation.LandscapeRight => _allowLandscapeRight,
        _ => false,
    };

    private void SetAllowed(ref bool flag, bool value)
    {
        flag = value;
        Reorient();
    }

    private void Reorient()
    {
        if (_requested != DisplayOrientation.Automatic)
        {
            Current = _requested;
            return;
        }
        if (IsAllowed(_device))
        {
            Current = _device;
            return;
        }
        if (IsAllowed(Current)) return;
        // The shown orientation was just forbidden: move to the first one still allowed, if any.
        foreach (var o in s_fallbackOrder)
        {
            if (!IsAllowed(o)) continue;
            Current = o;
            return;
        }
    }

    private static readonly DisplayOrientation[] s_fallbackOrder =
        [DisplayOrientation.LandscapeLeft, DisplayOrientation.LandscapeRight, DisplayOrientation.Portrait, DisplayOrientation.PortraitUpsideDown];
}
