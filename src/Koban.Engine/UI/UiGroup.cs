namespace Koban.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree. <see cref="Alpha"/> multiplies the opacity of everything under this object
/// (each group's alpha counts as clamped to 0..1, so a negative alpha shows as transparent and one above 1 as
/// opaque); <see cref="Interactable"/> off disables every control under it; <see cref="BlocksPointer"/> off lets
/// the pointer pass through the subtree to what lies below.
/// </summary>
public sealed class UiGroup : Component
{
    /// <summary>Opacity factor of the subtree; stored as set, clamped to 0..1 when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the clamped alphas of the active groups on <paramref name="obj"/> and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        foreach (var g in new Upwards(obj)) alpha *= Math.Clamp(float.IsNaN(g.Alpha) ? 0f : g.Alpha, 0f, 1f);
        return alpha;
    }

    /// <summary>False when a group on <paramref name="obj"/> or an ancestor is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        foreach (var g in new Upwards(obj))
            if (!g.Interactable) return false;
        return true;
    }

    /// <summary>False when a group on <paramref name="obj"/> or an ancestor lets the pointer through.</summary>
    public static bool AllowsPointer(SceneObject obj)
    {
        foreach (var g in new Upwards(obj))
            if (!g.BlocksPointer) return false;
        return true;
    }

    /// <summary>
    /// The enabled groups from an object upwards, ending after one that ignores its parents; a struct, so the
    /// checks run every frame allocate nothing.
    /// </summary>
    private struct Upwards(SceneObject obj)
    {
        private Transform? _transform = obj.Transform;
        private int _index;

        public UiGroup Current { get; private set; } = null!;

        public readonly Upwards GetEnumerator() => this;

        public bool MoveNext()
        {
            if (Current is { IgnoreParentGroups: true }) return false;
            while (_transform is not null)
            {
                var components = _transform.SceneObject.Components;
                while (_index < components.Count)
                {
                    if (components[_index++] is UiGroup { IsActiveAndEnabled: true } g)
                    {
                        Current = g;
                        return true;
                    }
                }
                _transform = _transform.Parent;
                _index = 0;
            }
            return false;
        }
    }
}
