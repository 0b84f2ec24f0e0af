namespace Koban.Engine.UI;

/// <summary>The immediate-mode GUI: runs the GUI passes of the frame.</summary>
public sealed class GuiSystem
{
    private readonly World _world;

    internal GuiSystem(World world) => _world = world;

    internal void RunPasses(List<Component> components) { }
}
