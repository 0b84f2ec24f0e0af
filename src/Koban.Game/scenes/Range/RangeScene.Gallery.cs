using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

public sealed partial class RangeScene
{
    /// <summary>Names of the gallery's targets.</summary>
    public const string Target10 = "Target 10";

    public const string Target25 = "Target 25";
    public const string Target50 = "Target 50";
    public const string Dummy = "Dummy";
    public const string CratePrefix = "Crate ";
    public const string GalleryWall = "Gallery Wall";

    /// <summary>Hit points of the round targets and of each crate.</summary>
    public const float TargetHealth = 60f;

    public const float CrateHealth = 40f;

    /// <summary>Height of the targets' centres: the player's eye height.</summary>
    public const float TargetHeight = 1.62f;

    /// <summary>Where the three crates stand (their centres).</summary>
    public static readonly Vector3[] CratePositions = [new(-8f, 0.5f, -18f), new(-6.8f, 0.5f, -18.4f), new(-7.3f, 0.5f, -17f)];

    /// <summary>The shooting gallery behind the start: targets 10, 25 and 50 units away along −z, a dummy whose head counts double, three crates and a wall.</summary>
    private static void BuildGallery(Scene scene)
    {
        Target(scene, Target10, new Vector3(0f, 0f, -10f), 1.2f);
        Target(scene, Target25, new Vector3(-4f, 0f, -25f), 1.6f);
        Target(scene, Target50, new Vector3(4f, 0f, -50f), 2.2f);
        BuildDummy(scene, new Vector3(8f, 0f, -16f));
        var crate = Materials.Lit(Palette.Wood, "Crate");
        for (var i = 0; i < CratePositions.Length; i++)
        {
            var c = Block(scene, CratePrefix + (i + 1), crate, CratePositions[i], Vector3.One, new Vector3(0f, 17f * i, 0f));
            c.Add<Health>().maxHealth = CrateHealth;
            c.Add<Damageable>();
            c.Add<Destructable>();
        }
        Block(scene, GalleryWall, Materials.Lit(Palette.Stone, "Wall"), new Vector3(0f, 3f, -58f), new Vector3(30f, 6f, 1f));
    }

    /// <summary>A round board on a post, facing +z, that breaks when its health runs out.</summary>
    private static void Target(Scene scene, string name, Vector3 foot, float size)
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = foot;
        root.Add<Health>().maxHealth = TargetHealth;
        root.Add<Destructable>();
        var post = Primitives.Create(scene, PrimitiveShape.Cylinder, Materials.Lit(Palette.DarkGray, "Post"), "Post",
            new Vector3(0f, TargetHeight * 0.5f, 0.15f), new Vector3(0.12f, TargetHeight * 0.5f, 0.12f), parent: root.Transform);
        post.Add<CapsuleCollider>();
        var board = Primitives.Create(scene, PrimitiveShape.Cylinder, Materials.Lit(Palette.White, "Board"), "Board",
            new Vector3(0f, TargetHeight, 0f), new Vector3(size, 0.08f, size), new Vector3(90f, 0f, 0f), root.Transform);
        board.Add<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        board.Add<Damageable>();
        var rings = Materials.Lit(Palette.Red, "Rings");
        Primitives.Create(scene, PrimitiveShape.Cylinder, rings, "Ring", new Vector3(0f, TargetHeight, 0.05f),
            new Vector3(size * 0.6f, 0.05f, size * 0.6f), new Vector3(90f, 0f, 0f), root.Transform);
        Primitives.Create(scene, PrimitiveShape.Cylinder, Materials.Lit(Palette.Gold, "Bull"), "Bull", new Vector3(0f, TargetHeight, 0.07f),
            new Vector3(size * 0.22f, 0.05f, size * 0.22f), new Vector3(90f, 0f, 0f), root.Transform);
    }

    /// <summary>A standing dummy: a body hit box, and a head hit box whose hits count double.</summary>
    private static void BuildDummy(Scene scene, Vector3 foot)
    {
        var root = scene.CreateObject(Dummy);
        root.Transform.Position = foot;
        root.Add<Health>().maxHealth = 100f;
        root.Add<Destructable>();
        var body = Primitives.Create(scene, PrimitiveShape.Capsule, Materials.Lit(Palette.Orange, "Dummy Body"), "Body",
            new Vector3(0f, 0.7f, 0f), new Vector3(0.7f, 0.7f, 0.5f), parent: root.Transform);
        body.Add<CapsuleCollider>();
        body.Add<Damageable>();
        var head = Primitives.Create(scene, PrimitiveShape.Sphere, Materials.Lit(Palette.Yellow, "Dummy Head"), "Head",
            new Vector3(0f, TargetHeight, 0f), new Vector3(0.45f), parent: root.Transform);
        head.Add<SphereCollider>();
        head.Add<Damageable>().damageMultiplier = 2f;
    }
}
