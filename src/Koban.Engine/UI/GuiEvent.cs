using System.Numerics;

namespace Koban.Engine.UI;

/// <summary>
/// The event of the running GUI pass (<see cref="GuiSystem.CurrentEvent"/>). Positions are GUI coordinates:
/// screen pixels with the origin at the top-left corner and y down.
/// </summary>
public sealed class GuiEvent
{
    internal GuiEvent(GuiEventKind kind, Vector2 pointer, Key key = Key.None, char character = '\0', bool shift = false) =>
        Set(kind, pointer, key, character, shift);

    public GuiEventKind Kind { get; private set; }

    /// <summary>Pointer position in GUI coordinates (pixels, origin top-left, y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The key of a <see cref="GuiEventKind.KeyDown"/> event; <see cref="Key.None"/> for a typed character.</summary>
    public Key Key { get; private set; }

    /// <summary>The typed character of a <see cref="GuiEventKind.KeyDown"/> event, or '\0'.</summary>
    public char Character { get; private set; }

    /// <summary>A shift key was held.</summary>
    public bool Shift { get; private set; }

    /// <summary>Makes this the event described; the GUI reuses its event objects from frame to frame.</summary>
    internal GuiEvent Set(GuiEventKind kind, Vector2 pointer, Key key = Key.None, char character = '\0', bool shift = false)
    {
        Kind = kind;
        PointerPosition = pointer;
        Key = key;
        Character = character;
        Shift = shift;
        return this;
    }

    /// <summary>Marks an input event as taken, so later controls leave it alone.</summary>
    public void Use()
    {
        if (Kind is not (GuiEventKind.Layout or GuiEventKind.Repaint)) Kind = GuiEventKind.Used;
    }

    public override string ToString() => Kind == GuiEventKind.KeyDown
        ? $"KeyDown {(Character != '\0' ? $"'{Character}'" : Key.ToString())}"
        : $"{Kind} {PointerPosition}";
}
