using Koban.Engine;

namespace Koban.Game;

/// <summary>The scene's registry of live actors, in the order they started.</summary>
public class ActorsManager : Component
{
    [RuntimeState]
    public List<Actor> actors { get; private set; } = [];
}
