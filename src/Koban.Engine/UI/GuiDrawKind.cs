namespace Koban.Engine.UI;

/// <summary>What a <see cref="GuiDrawCommand"/> draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>A one-pixel rectangle outline.</summary>
    Outline,

    /// <summary>Text in the rectangle, aligned, clipped to <see cref="GuiDrawCommand.Clip"/> when set.</summary>
    Text,
}
