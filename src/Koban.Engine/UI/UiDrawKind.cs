namespace Koban.Engine.UI;

/// <summary>What a <see cref="UiDrawItem"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A <see cref="UiImage"/>: its sprite (or a plain box) over the fill triangles.</summary>
    Image,

    /// <summary>A <see cref="UiTextureImage"/>: its texture part stretched over the quad.</summary>
    Texture,

    /// <summary>A <see cref="UiLabel"/>: its laid-out lines.</summary>
    Label,

    /// <summary>A solid box in the item's colour (the text caret).</summary>
    Solid,
}
