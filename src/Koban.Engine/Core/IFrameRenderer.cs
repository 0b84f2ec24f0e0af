namespace Koban.Engine;

/// <summary>Draws a world at the end of each frame; the desktop layer implements it.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
