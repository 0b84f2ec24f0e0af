namespace Koban.Engine;

/// <summary>The input model: named axes and buttons, keys, pointer, cursor.</summary>
public sealed class Input
{
    private readonly World _world;

    internal Input(World world) => _world = world;

    /// <summary>Takes this frame's device or scripted state.</summary>
    internal void BeginFrame() { }
}
