namespace Koban.Game.Tests.Catch;

/// <summary>
/// The catch game's current score is one value for the whole process, so every test that plays the catch game
/// runs in this collection, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CatchCollection
{
    public const string Name = "Catch game (process-wide score)";
}
