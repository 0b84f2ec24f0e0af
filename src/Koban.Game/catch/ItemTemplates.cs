using Koban.Engine;

namespace Koban.Game;

/// <summary>
/// The spawn templates of the falling items: each carries its kind's model and halo (readable far down the lane), a
/// collider, the item component and an impact sound of its own. The paddle's kinematic body is what makes the engine watch a pair, so items carry no
/// body: the paddle's contacts are still reported to both sides, and items never test one another.
/// </summary>
internal static class ItemTemplates
{
    public static SceneObject Make(World world, ItemModels models, ItemHalos halos, ItemKind kind)
    {
        var t = world.CreateTemplate(kind.ToString());
        // The model and its halo are children, so the far look can enlarge them without touching the collider.
        var model = world.CreateObject("Model", t.Transform);
        models.AddModel(model, kind);
        var look = t.Add<FarItemLook>();
        look.model = model.Transform;
        look.halo = halos.Add(t, kind, models.SizeOf(kind));
        ItemModels.AddCollider(t, kind);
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
