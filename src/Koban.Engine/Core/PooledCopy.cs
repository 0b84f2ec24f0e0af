namespace Koban.Engine;

/// <summary>
/// One copy of a pooled template: its objects and components in the order the copy made them (depth first, each
/// object's components before its children), matching <see cref="TemplatePool"/>'s parts of the template one for one.
/// </summary>
internal sealed class PooledCopy(TemplatePool pool, SceneObject[] objects, Component[] components)
{
    public TemplatePool Pool { get; } = pool;

    public SceneObject Root => Objects[0];

    public SceneObject[] Objects { get; } = objects;

    public Component[] Components { get; } = components;

    /// <summary>How many times the copy has been brought back; destructions timed in an earlier life do not apply.</summary>
    public int Life { get; set; }

    /// <summary>Waiting in the pool, destroyed.</summary>
    public bool Waiting { get; set; }

    /// <summary>Every part is destroyed, so none went on living elsewhere (a child moved out of the copy before it went).</summary>
    public bool AllPartsDestroyed()
    {
        foreach (var o in Objects)
            if (!o.IsDestroyed) return false;
        foreach (var c in Components)
            if (!c.IsDestroyed) return false;
        return true;
    }

    /// <summary>Cuts the copy loose from its pool: its parts become plain objects.</summary>
    public void Forget()
    {
        foreach (var o in Objects) o.Pooled = null;
        foreach (var c in Components) c.PoolPart = false;
    }
}
