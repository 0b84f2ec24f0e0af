namespace Koban.Engine.UI;

/// <summary>An on/off switch. A click or "Submit" flips <see cref="IsOn"/>; <see cref="Checkmark"/> is enabled exactly while it is on.</summary>
public sealed class UiToggle : UiControl
{
    private bool _isOn = true;

    /// <summary>Handlers called with the new state whenever <see cref="IsOn"/> changes.</summary>
    public CallbackList<bool> ValueChanged { get; private set; } = new();

    /// <summary>The graphic shown while the toggle is on.</summary>
    public UiGraphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without calling <see cref="ValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        var changed = _isOn != value;
        _isOn = value;
        ShowCheckmark();
        if (changed && notify) ValueChanged.Raise(World, this, "ValueChanged listener", value);
    }

    private void ShowCheckmark()
    {
        if (Checkmark.Alive() is { } mark) mark.Enabled = _isOn;
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        ShowCheckmark();
    }

    protected internal override void OnStarted() => ShowCheckmark();

    internal override void HandleClick()
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    internal override void HandleSubmit() => HandleClick();
}
