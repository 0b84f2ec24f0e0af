namespace Koban.Engine;

/// <summary>
/// Long-lived services of a world that are not scene objects (the backend client, the advertising client),
/// found by type. Hosts register them before the first scene loads.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service of type <typeparamref name="T"/>; a missing one is a set-up error that names it.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with this world.");
}
