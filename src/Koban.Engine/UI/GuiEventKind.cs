namespace Koban.Engine.UI;

/// <summary>What an immediate-mode GUI pass is for.</summary>
public enum GuiEventKind
{
    /// <summary>The first pass of each frame: controls are declared, nothing happens.</summary>
    Layout,

    /// <summary>The primary pointer went down.</summary>
    PointerDown,

    /// <summary>The primary pointer went up.</summary>
    PointerUp,

    /// <summary>A key went down (<see cref="GuiEvent.Key"/>) or a character was typed (<see cref="GuiEvent.Character"/>).</summary>
    KeyDown,

    /// <summary>The last pass of each frame: controls record what they look like.</summary>
    Repaint,

    /// <summary>An input event a control has taken; later controls ignore it.</summary>
    Used,
}
