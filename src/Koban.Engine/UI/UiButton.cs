namespace Koban.Engine.UI;

/// <summary>A push button: <see cref="Clicked"/> is raised on a pointer press and release over it, or on "Submit" while it is selected.</summary>
public sealed class UiButton : UiControl
{
    /// <summary>Handlers called, in the order added, when the button is clicked.</summary>
    public CallbackList Clicked { get; private set; } = new();

    /// <summary>Clicks the button from code (only when interactable), as a press would.</summary>
    public void Click()
    {
        if (IsInteractable) Clicked.Raise(World, this, "Clicked listener");
    }

    internal override void HandleClick() => Click();

    internal override void HandleSubmit() => Click();
}
