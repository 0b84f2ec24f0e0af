namespace Koban.Engine;

/// <summary>What the world needs of a <see cref="ComponentRegistry{T}"/> without knowing its type.</summary>
internal interface IComponentRegistry
{
    Type ComponentType { get; }

    void Add(Component component);

    void Remove(Component component);
}
