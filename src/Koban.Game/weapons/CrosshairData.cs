using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>How a crosshair looks: its image, its size in UI units and its tint.</summary>
public struct CrosshairData
{
    public Sprite? crosshairSprite;
    public int crosshairSize;
    public Color crosshairColor;
}
