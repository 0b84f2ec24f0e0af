namespace Koban.Engine;

/// <summary>
/// Marks a field of a component (or an auto-property, whose backing field it marks) as runtime state: what the
/// component works out while it runs (caches, playback, physics slots, paths), never its configuration.
/// <see cref="World.Spawn(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/> does not
/// copy such a field: the copy keeps the value a newly made component has, that is the field's initializer or, without
/// one, the default value of its type. A field that needs a fresh value of another kind gets it in the component's
/// <see cref="Component.OnCreated"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class RuntimeStateAttribute : Attribute;
