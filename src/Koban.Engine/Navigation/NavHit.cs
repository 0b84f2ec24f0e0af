using System.Numerics;

namespace Koban.Engine.Navigation;

/// <summary>
/// A point on walkable ground found by a grid query: where it is and how far it lies from the query's origin
/// (world units).
/// </summary>
public readonly record struct NavHit(Vector3 Position, float Distance);
