namespace Koban.Engine;

/// <summary>
/// Base of everything the world can destroy. A destroyed object stays a valid C# reference but counts as
/// no reference: test it with <see cref="Liveness.IsAlive"/> or narrow it with <see cref="Liveness.Alive{T}"/>.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once the world has removed this object (at the end of the frame that destroyed it).</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>A pooled copy brought back lives again.</summary>
    internal void MarkRevived() => IsDestroyed = false;
}
