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
        Walk(obj, g =>
        {
            alpha *= Math.Clamp(float.IsNaN(g.Alpha) ? 0f : g.Alpha, 0f, 1f);
            return true;
        });
        return alpha;
    }

    /// <summary>False when a group on <paramref name="obj"/> or an ancestor is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        var ok = true;
        Walk(obj, g => ok = g.Interactable);
        return ok;
    }

    /// <summary>False when a group on <paramref name="obj"/> or an ancestor lets the pointer through.</summary>
    public static bool AllowsPointer(SceneObject obj)
    {
        var ok = true;
        Walk(obj, g => ok = g.BlocksPointer);
        return ok;
    }

    /// <summary>Visits the enabled groups from <paramref name="obj"/> upwards while <paramref name="visit"/> returns true.</summary>
    private static void Walk(SceneObject obj, Func<UiGroup, bool> visit)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not UiGroup g || !g.IsActiveAndEnabled) continue;
                if (!visit(g) || g.IgnoreParentGroups) return;
            }
        }
    }
}
