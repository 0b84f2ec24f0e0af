using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// Base of the UI controls: something that can be selected, navigated to with keyboard or gamepad, pressed with
/// the pointer and submitted. A control is interactable when its own flag is on and no group above turns
/// interaction off. Its state tints <see cref="TargetGraphic"/>.
/// </summary>
public abstract class UiControl : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; the first graphic on the object when not set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public UiTintSet Tints { get; set; } = UiTintSet.Default;

    public UiNavigationMode Navigation { get; set; } = UiNavigationMode.Automatic;

    public UiControl? NavigateUp { get; set; }

    public UiControl? NavigateDown { get; set; }

    public UiControl? NavigateLeft { get; set; }

    public UiControl? NavigateRight { get; set; }

    /// <summary>Interactable itself, active, and under no group that turns interaction off.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(SceneObject);

    /// <summary>True while this control's object is the UI's selected object.</summary>
    public bool IsSelected => World.Ui.Selected == SceneObject;

    /// <summary>True while the pointer is over the control (it is the topmost under the pointer).</summary>
    public bool IsHovered => World.Ui.HoveredControl == this;

    /// <summary>True from a pointer press on the control until the pointer is released.</summary>
    public bool IsPressed => World.Ui.PressedControl == this;

    public UiRect Rect => SceneObject.Get<UiRect>() ?? SceneObject.Add<UiRect>();

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint =>
        !IsInteractable ? Tints.Disabled
        : IsPressed ? Tints.Pressed
        : IsHovered ? Tints.Hovered
        : IsSelected ? Tints.Selected
        : Tints.Normal;

    internal UiGraphic? ResolvedTarget => TargetGraphic.Alive() ?? SceneObject.Get<UiGraphic>();

    protected internal override void OnCreated() => _ = Rect;

    /// <summary>The pointer went down on the control (screen pixels, origin top-left, y down).</summary>
    internal virtual void HandlePointerDown(Vector2 screen) { }

    /// <summary>The pointer moved while held after pressing this control.</summary>
    internal virtual void HandleDrag(Vector2 screen) { }

    /// <summary>The pointer was pressed and released over this control.</summary>
    internal virtual void HandleClick() { }

    /// <summary>"Submit" while selected.</summary>
    internal virtual void HandleSubmit() { }

    /// <summary>A navigation step while selected; true when the control used it itself (a slider moving its value).</summary>
    internal virtual bool HandleMove(Vector2 direction) => false;

    /// <summary>The control in <paramref name="direction"/> (unit screen direction, y up) set by hand, for <see cref="UiNavigationMode.Explicit"/>.</summary>
    internal UiControl? ExplicitNeighbour(Vector2 direction) =>
        MathF.Abs(direction.X) > MathF.Abs(direction.Y)
            ? (direction.X > 0 ? NavigateRight : NavigateLeft)
            : (direction.Y > 0 ? NavigateUp : NavigateDown);
}
