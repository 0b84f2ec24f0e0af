namespace Koban.Engine.UI;

/// <summary>The retained UI: canvases, selection and pointer routing.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    internal void OnComponentAdded(Component c) { }

    internal void OnComponentRemoved(Component c) { }

    /// <summary>Routes this frame's pointer and navigation input to UI elements.</summary>
    internal void ProcessInput() { }
}
