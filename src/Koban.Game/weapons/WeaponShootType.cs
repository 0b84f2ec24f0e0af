namespace Koban.Game;

/// <summary>How a weapon turns its trigger into shots.</summary>
public enum WeaponShootType
{
    /// <summary>One shot per press of the trigger.</summary>
    Manual,

    /// <summary>Shots repeat while the trigger is held.</summary>
    Automatic,

    /// <summary>Holding the trigger charges, releasing fires a charged volley.</summary>
    Charge,
}
