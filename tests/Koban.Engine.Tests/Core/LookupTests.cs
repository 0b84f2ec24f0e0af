/*
 * Checks how components and objects are looked up in a tree, and how layers are set on one. The
 * tests build small hierarchies through parent transforms, switch one branch off, and compare what
 * each look-up returns. Inactive objects are left out of searches unless asked for, whereas
 * setting a subtree's layer reaches them as well.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class LookupTests
{
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Components_are_found_on_the_object_descendants_ancestors_and_scene()
    {
        using var host = new TestHost();
        var root = host.World.CreateObject("root");
        var mid = host.World.CreateObject("mid", root.Transform);
        var leaf = host.World.CreateObject("leaf", mid.Transform);
        var hidden = host.World.CreateObject("hidden", root.Transform);
        var onLeaf = leaf.Add<Marker>();
        var onHidden = hidden.Add<Marker>();
        hidden.SetActive(false);

        // Get looks at the object itself only, so the marker two levels down is found by the child
        // search and not here.
        Assert.Null(root.Get<Marker>());
        Assert.Same(onLeaf, root.FindInChildren<Marker>());
        Assert.Equal([onLeaf], root.FindAllInChildren<Marker>());
        Assert.Equal([onLeaf, onHidden], root.FindAllInChildren<Marker>(includeInactive: true));
        // The search upwards begins with the object itself: leaf finds its own marker, while mid,
        // with none on itself or on root, finds nothing.
        Assert.Same(onLeaf, leaf.FindInParents<Marker>());
        Assert.Null(mid.FindInParents<Marker>());
        Assert.Same(onLeaf, host.World.FindFirst<Marker>());
        Assert.Equal([onLeaf, onHidden], host.World.FindAll<Marker>(includeInactive: true));
        Assert.Null(host.World.FindObjectNamed("hidden"));
        Assert.Same(mid, host.World.FindObjectNamed("mid"));
    }

    [Fact]
    public void Layers_are_limited_to_thirty_two()
    {
        using var host = new TestHost();
        var o = host.World.CreateObject("o");
        // Layers run from 0 to 31, so 31 is the highest accepted value.
        o.Layer = 31;
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = 32);
    }

    [Fact]
    public void A_layer_set_on_a_subtree_reaches_every_descendant_and_nothing_else()
    {
        using var host = new TestHost();
        var w = host.World;
        var root = w.CreateObject("weapon");
        var barrel = w.CreateObject("barrel", root.Transform);
        var muzzle = w.CreateObject("muzzle", barrel.Transform);
        var sleeping = w.CreateObject("sleeping", root.Transform);
        sleeping.SetActive(false);
        var other = w.CreateObject("other");

        barrel.SetSubtreeLayer(3);
        // Only barrel and the muzzle below it change; their parent and the inactive sibling keep
        // layer 0.
        Assert.Equal((0, 3, 3, 0), (root.Layer, barrel.Layer, muzzle.Layer, sleeping.Layer));

        root.SetSubtreeLayer(9);
        Assert.Equal([9, 9, 9, 9, 0], new[] { root, barrel, muzzle, sleeping, other }.Select(o => o.Layer));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.SetSubtreeLayer(32));
        // The refused call must leave the layers as they were, so the muzzle still has 9.
        Assert.Equal(9, muzzle.Layer);
    }
}
