namespace Koban.Engine.Physics;

/// <summary>Where a <see cref="CharacterBody.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>Something beside the capsule (between its two sphere centres).</summary>
    Sides = 1,

    /// <summary>Something above the top sphere centre (a ceiling).</summary>
    Above = 2,

    /// <summary>Something below the bottom sphere centre (the ground).</summary>
    Below = 4,
}
