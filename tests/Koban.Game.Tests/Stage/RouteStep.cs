namespace Koban.Game.Tests.Stage;

/// <summary>How the pilot makes a leg of its route.</summary>
internal enum RouteMove
{
    /// <summary>Walk there; the leg fails when the point is missing or not reached in time.</summary>
    Walk,

    /// <summary>Walk through a pickup; passed over when the level no longer has it (taken, or never placed).</summary>
    Take,

    /// <summary>Walk there and stay, fighting, until no enemy has been in sight for a second.</summary>
    Hold,

    /// <summary>Jump and fly there with the jetpack; fails when the flight does not get there.</summary>
    Fly,
}

/// <summary>One leg of the pilot's route: the level's named object to go to, and how.</summary>
internal readonly record struct RouteStep(string Target, RouteMove Move = RouteMove.Walk)
{
    public static implicit operator RouteStep(string target) => new(target);

    public static RouteStep Take(string pickup) => new(pickup, RouteMove.Take);

    public static RouteStep Fly(string target) => new(target, RouteMove.Fly);

    public static RouteStep Hold(string target) => new(target, RouteMove.Hold);
}
