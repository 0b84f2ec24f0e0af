using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the slider
/// or by navigation along its axis (a tenth of the range per step, or 1 for whole numbers). <see cref="FillRect"/>
/// is stretched from the start to the value and <see cref="HandleRect"/> is placed at the value.
/// </summary>
public sealed class UiSlider : UiControl
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    /// <summary>Handlers called with the new value whenever <see cref="Value"/> changes.</summary>
    public CallbackList<float> ValueChanged { get; private set; } = new();

    public UiRect? FillRect { get; set; }

    public UiRect? HandleRect { get; set; }

    public UiSliderDirection Direction { get; set; } = UiSliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Only whole values (rounded to the nearest, halves away from zero).</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, kept within the range (and whole when <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without calling <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private bool Horizontal => Direction is UiSliderDirection.LeftToRight or UiSliderDirection.RightToLeft;

    private bool Reversed => Direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        Guard.NotNaN(value, nameof(value), "A slider value must be a number.");
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Math.Clamp(value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        var changed = v != _value;
        _value = v;
        PlaceParts();
        if (changed && notify) ValueChanged.Raise(World, this, "ValueChanged listener", v);
    }

    /// <summary>Moves the fill and handle rectangles to the value.</summary>
    private void PlaceParts()
    {
        var n = Reversed ? 1f - NormalizedValue : NormalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (FillRect.Alive() is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, n);
            else Set(ref max, axis, n);
            fill.SetAnchors(min, max);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect.Alive() is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            Set(ref min, axis, n);
            Set(ref max, axis, n);
            handle.SetAnchors(min, max);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        PlaceParts();
    }

    protected internal override void OnStarted() => PlaceParts();

    /// <summary>The rectangle the value runs across: the handle's or fill's parent, else the slider itself.</summary>
    private UiRect Track => HandleRect.Alive()?.ParentRect ?? FillRect.Alive()?.ParentRect ?? Rect;

    internal override void HandlePointerDown(Vector2 screen) => HandleDrag(screen);

    internal override void HandleDrag(Vector2 screen)
    {
        if (!IsInteractable || !Track.TryScreenToLocal(screen, out var p)) return;
        var r = Track.LocalRect;
        var t = Horizontal ? (r.Width > 0 ? (p.X - r.XMin) / r.Width : 0f) : (r.Height > 0 ? (p.Y - r.YMin) / r.Height : 0f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    internal override bool HandleMove(Vector2 direction)
    {
        var along = Horizontal ? direction.X : direction.Y;
        var across = Horizontal ? direction.Y : direction.X;
        if (MathF.Abs(along) <= MathF.Abs(across)) return false;
        if (!IsInteractable) return true;
        var step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        var sign = MathF.Sign(along) * (Reversed ? -1f : 1f) * MathF.Sign(_max - _min == 0 ? 1 : _max - _min);
        Value = _value + sign * MathF.Abs(step);
        return true;
    }
}
