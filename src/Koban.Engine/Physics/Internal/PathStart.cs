using System.Numerics;

namespace Koban.Engine.Physics.Internal;

/// <summary>Where a collider stood at the last physics step: the start of its way over the frame.</summary>
internal struct PathStart
{
    public Shape Shape;
    public Vector3 Min;
    public Vector3 Max;
}
