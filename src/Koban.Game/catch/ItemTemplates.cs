using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>
/// The spawn templates of the falling items: each carries its kind's model, a collider, a kinematic body so the
/// paddle's contact is reported, the item component and an impact sound of its own.
/// </summary>
internal static class ItemTemplates
{
    /// <summary>Layer of the falling items; items pass through one another without a contact.</summary>
    public const string k_ItemLayerName = "Falling Items";

    /// <summary>The items' layer, named on first use in a free slot, that does not touch itself.</summary>
    public static int ItemLayer(World world)
    {
        var layers = world.Physics.Layers;
        var layer = layers.NameToLayer(k_ItemLayerName);
        if (layer < 0)
        {
            // Layers from 9 up are free for the game; the shooter names its own from the bottom of that range.
            for (var i = 31; i > 8 && layer < 0; i--)
                if (layers.LayerToName(i).Length == 0) layer = i;
            if (layer < 0) return LayerTable.Default;
            layers.SetName(layer, k_ItemLayerName);
        }
        layers.SetCollides(layer, layer, false);
        return layer;
    }

    public static SceneObject Make(World world, ItemModels models, ItemKind kind, int layer)
    {
        var t = world.CreateTemplate(kind.ToString());
        t.Layer = layer;
        models.AddModel(t, kind);
        ItemModels.AddCollider(t, kind);
        t.Add<KinematicBody>();
        AddItem(t, kind);
        t.Add<HitPlaySound>().sound = CatchSounds.For(kind);
        return t;
    }

    private static void AddItem(SceneObject t, ItemKind kind)
    {
        switch (kind)
        {
            case ItemKind.Ball: t.Add<BallScript>(); break;
            case ItemKind.Koban: t.Add<koban>(); break;
            case ItemKind.Zunabe: t.Add<zunabeScripts>(); break;
            case ItemKind.Kisi: t.Add<kisi>(); break;
            case ItemKind.Neko: t.Add<neko>(); break;
            case ItemKind.Oiran: t.Add<oiran>(); break;
            case ItemKind.Ryu: t.Add<ryu>(); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of item.");
        }
    }

    /// <summary>Adds the spawner of <paramref name="kind"/> to <paramref name="spawner"/>, copying <paramref name="template"/>.</summary>
    public static Component AddSpawner(SceneObject spawner, ItemKind kind, SceneObject template)
    {
        switch (kind)
        {
            case ItemKind.Ball: { var f = spawner.Add<BallFactoryScript>(); f.ball = template; return f; }
            case ItemKind.Koban: { var f = spawner.Add<kobanFactory>(); f.koban = template; return f; }
            case ItemKind.Zunabe: { var f = spawner.Add<zunabeFactoryScripts>(); f.zunabe3D = template; return f; }
            case ItemKind.Kisi: { var f = spawner.Add<kisiFactory>(); f.kisi = template; return f; }
            case ItemKind.Neko: { var f = spawner.Add<nekoFactory>(); f.neko = template; return f; }
            case ItemKind.Oiran: { var f = spawner.Add<oiranFactory>(); f.oiran = template; return f; }
            case ItemKind.Ryu: { var f = spawner.Add<ryuFactory>(); f.ryu = template; return f; }
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of item.");
        }
    }
}
