namespace Koban.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerMode
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (true unless changed).</summary>
    Default = 0,

    /// <summary>Never report triggers.</summary>
    Ignore = 1,

    /// <summary>Always report triggers.</summary>
    Collide = 2,
}
