namespace Koban.Engine;

/// <summary>
/// A part of a world that keeps components of its own kinds and may run a step in each frame: physics,
/// rendering, UI, audio, and game systems the same way. It is added with <see cref="World.AddSystem{T}"/> and
/// keeps its components in registries made by <see cref="Track{T}"/>. Systems of one phase step in the order
/// they were added; an exception from a step is logged with the system's name and the frame goes on.
/// </summary>
public abstract class WorldSystem
{
    protected WorldSystem(World world, SystemPhase phase = SystemPhase.None)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        Phase = phase;
    }

    public World World { get; }

    /// <summary>Where in the frame <see cref="Step"/> runs.</summary>
    public SystemPhase Phase { get; }

    /// <summary>
    /// A registry of the world's live components of type <typeparamref name="T"/>, filled at once with those that
    /// exist. <paramref name="added"/> runs as each enters (before its creation step), <paramref name="removed"/>
    /// as each is destroyed (after its destruction step).
    /// </summary>
    protected ComponentRegistry<T> Track<T>(Action<T>? added = null, Action<T>? removed = null) where T : Component =>
        World.AddRegistry(new ComponentRegistry<T>(added, removed));

    /// <summary>Runs once per frame in <see cref="Phase"/>.</summary>
    protected internal virtual void Step() { }

    public override string ToString() => GetType().Name;
}
