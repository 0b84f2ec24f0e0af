namespace Koban.Desktop.Tests;

/// <summary>Window tests share one display and Raylib's process-wide window: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowTestCollection : ICollectionFixture<DemoScreenshots>
{
    public const string Name = "Window";
}
