namespace Koban.Engine;

/// <summary>An error thrown by a component's hook, rethrown by worlds that are set to stop on errors (tests).</summary>
public sealed class ComponentException(Component? source, Exception inner)
    : Exception($"{source?.ToString() ?? "engine"} failed: {inner.Message}", inner)
{
    public Component? Component { get; } = source;
}
