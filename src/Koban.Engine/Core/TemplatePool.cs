namespace Koban.Engine;

/// <summary>
/// The destroyed copies of one template waiting to be brought back, and the template's parts in the order a copy
/// makes them, read when the pool is made (a template given other parts since gets a new pool).
/// </summary>
internal sealed class TemplatePool
{
    private readonly Stack<PooledCopy> _waiting = new();

    public TemplatePool(SceneObject template)
    {
        Template = template;
        var objects = new List<SceneObject>();
        var parents = new List<int>();
        var components = new List<Component>();
        var owners = new List<int>();
        Collect(template, -1, objects, parents, components, owners);
        Objects = [.. objects];
        Parents = [.. parents];
        Components = [.. components];
        ComponentCounts = new int[Objects.Length];
        foreach (var owner in owners) ComponentCounts[owner]++;
    }

    public SceneObject Template { get; }

    /// <summary>The template's objects, depth first.</summary>
    public SceneObject[] Objects { get; }

    /// <summary>The index in <see cref="Objects"/> of each object's parent; -1 for the root.</summary>
    public int[] Parents { get; }

    /// <summary>The template's live components, each object's in its order, objects depth first.</summary>
    public Component[] Components { get; }

    /// <summary>How many of <see cref="Components"/> each object holds.</summary>
    public int[] ComponentCounts { get; }

    /// <summary>Copies made for the pool so far.</summary>
    public int Made { get; private set; }

    public int WaitingCount => _waiting.Count;

    /// <summary>Ties a new copy of the template (made by the cloner, parts in the same order) to the pool.</summary>
    public PooledCopy Adopt(SceneObject copy)
    {
        var objects = new List<SceneObject>(Objects.Length);
        var components = new List<Component>(Components.Length);
        Collect(copy, -1, objects, null, components, null);
        if (objects.Count != Objects.Length || components.Count != Components.Length)
            throw new InvalidOperationException($"'{Template.Name}' changed its parts after it was pooled.");
        var pooled = new PooledCopy(this, [.. objects], [.. components]);
        foreach (var o in pooled.Objects) o.Pooled = pooled;
        foreach (var c in pooled.Components) c.PoolPart = true;
        Made++;
        // Every copy made may wait at once: room for them all now, while copying, so destroying one never grows the stack.
        _waiting.EnsureCapacity(Made);
        return pooled;
    }

    /// <summary>A destroyed copy whose parts all went with it, or null.</summary>
    public PooledCopy? Take()
    {
        while (_waiting.TryPop(out var pooled))
        {
            pooled.Waiting = false;
            if (pooled.AllPartsDestroyed()) return pooled;
            // A part lives on elsewhere (moved out before the copy went): the copy cannot come back whole.
            pooled.Forget();
        }
        return null;
    }

    /// <summary>Whether the template still has the parts read when the pool was made, in the same order.</summary>
    public bool StillMatches()
    {
        int objects = 0, components = 0;
        return Matches(Template, ref objects, ref components) && objects == Objects.Length && components == Components.Length;
    }

    /// <summary>Cuts every waiting copy loose: the pool is given up.</summary>
    public void Abandon()
    {
        while (_waiting.TryPop(out var pooled)) pooled.Forget();
    }

    public void Return(PooledCopy pooled)
    {
        if (pooled.Waiting) return;
        pooled.Waiting = true;
        _waiting.Push(pooled);
    }

    private bool Matches(SceneObject obj, ref int objects, ref int components)
    {
        if (objects >= Objects.Length || !ReferenceEquals(Objects[objects++], obj)) return false;
        foreach (var c in obj.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (components >= Components.Length || !ReferenceEquals(Components[components++], c)) return false;
        }
        foreach (var child in obj.Transform.Children)
            if (!Matches(child.SceneObject, ref objects, ref components)) return false;
        return true;
    }

    private static void Collect(SceneObject obj, int parent, List<SceneObject> objects, List<int>? parents, List<Component> components, List<int>? owners)
    {
        var index = objects.Count;
        objects.Add(obj);
        parents?.Add(parent);
        foreach (var c in obj.ComponentList)
        {
            if (c.IsDestroyed) continue;
            components.Add(c);
            owners?.Add(index);
        }
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, index, objects, parents, components, owners);
    }
}
