using Koban.Engine;

namespace Koban.Game;

/// <summary>Marks an object whose colliders projectiles ignore: a hit on it is never a valid hit.</summary>
public class IgnoreHitDetection : Component;
