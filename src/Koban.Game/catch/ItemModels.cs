/*
 * Builds and hands out the shared mesh, materials and collider for each kind of falling item. A
 * request for a model or its size goes through one lookup, which assembles the kind from primitive
 * parts the first time and answers from a cache afterwards. Materials have a cache of their own,
 * so parts of different kinds with the same colours use one material. Colliders are set from
 * separate hand-written sizes and not measured from the mesh, so a change to a kind's shape needs
 * a matching change there. Positions and sizes are in the item's local units, with faces and other
 * front details on the negative z side, opposite the halo.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game;

/// <summary>
/// The look of each kind of item, made of primitive shapes, so every kind has its own outline and colour:
/// a round orange ball, a flat gold oval coin, a squat enamel pot, a tall blue-steel knight with a red plume, a white
/// cat's head with ears, a pink robed oiran, and a long green dragon.
/// </summary>
internal sealed class ItemModels
{
    private readonly PrimitiveMeshes m_Meshes;
    /// <summary>
    /// Keyed by look and colour text and shared across kinds: the white of the ball's band also
    /// serves the cat's head.
    /// </summary>
    private readonly Dictionary<string, Material> m_Materials = [];

    // One mesh per kind, every part a sub-mesh of it: an item is a single object however many parts it has.
    private readonly Dictionary<ItemKind, (Mesh Mesh, Material[] Materials)> m_Models = [];

    public ItemModels(World world) => m_Meshes = PrimitiveMeshes.For(world);

    /// <summary>Gives <paramref name="root"/> the model of <paramref name="kind"/>; about one unit across, centred on it.</summary>
    public void AddModel(SceneObject root, ItemKind kind)
    {
        // Items of one kind receive the same mesh and materials, so altering these through one
        // item would show on the others.
        var model = ModelOf(kind);
        root.Add<MeshFilter>().SharedMesh = model.Mesh;
        root.Add<MeshRenderer>().SharedMaterials = model.Materials;
    }

    /// <summary>The size of the model of <paramref name="kind"/> (its bounds), in units.</summary>
    public Vector3 SizeOf(ItemKind kind) => ModelOf(kind).Mesh.Bounds.Size;

    private (Mesh Mesh, Material[] Materials) ModelOf(ItemKind kind)
    {
        // Stored only after the build succeeds, so a kind that throws leaves no entry behind.
        if (!m_Models.TryGetValue(kind, out var model)) m_Models[kind] = model = Build(kind);
        return model;
    }

    private (Mesh, Material[]) Build(ItemKind kind)
    {
        var parts = new List<(MeshCombineEntry Entry, Material Material)>();
        // Appends one primitive to the model; leaving out the angles, which are in degrees, means
        // no rotation.
        void Part(PrimitiveShape shape, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
        {
            // Row-vector order: scale, then turn, then move. The scale therefore applies along the
            // primitive's own axes, and the position is neither scaled nor turned.
            var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler ?? Vector3.Zero))
                * Matrix4x4.CreateTranslation(position);
            // Mesh entry and material travel as a pair, which keeps both lists in the same order
            // when they are split at the end.
            parts.Add((new MeshCombineEntry(m_Meshes.Get(shape), 0, placement), material));
        }

        switch (kind)
        {
            case ItemKind.Ball:
                Part(PrimitiveShape.Sphere, Lit(Palette.Orange), Vector3.Zero, new Vector3(0.8f));
                // The band is slightly wider than the ball, 0.82 against 0.8, or it would be
                // hidden inside.
                Part(PrimitiveShape.Cylinder, Lit(Palette.White), Vector3.Zero, new Vector3(0.82f, 0.05f, 0.82f));
                break;
            case ItemKind.Koban:
                // The quarter turn about x stands the disc up to face along z, so its z scale of
                // 0.65 becomes the coin's height.
                Part(PrimitiveShape.Cylinder, Glow(Palette.Gold, new Color(0.5f, 0.35f, 0.05f)), Vector3.Zero,
                    new Vector3(1f, 0.05f, 0.65f), new Vector3(90f, 0f, 0f));
                Part(PrimitiveShape.Cube, Lit(Palette.Orange), new Vector3(0f, 0f, -0.06f), new Vector3(0.12f, 0.4f, 0.02f));
                break;
            case ItemKind.Zunabe:
                Part(PrimitiveShape.Cylinder, Lit(ItemColors.Enamel), new Vector3(0f, -0.1f, 0f), new Vector3(0.9f, 0.22f, 0.9f));
                Part(PrimitiveShape.Sphere, Lit(Palette.White), new Vector3(0f, 0.12f, 0f), new Vector3(0.85f, 0.25f, 0.85f));
                Part(PrimitiveShape.Sphere, Lit(Palette.Wood), new Vector3(0f, 0.27f, 0f), new Vector3(0.16f));
                // One bar through the pot makes both handles: at 1.15 wide against the body's 0.9,
                // it sticks out 0.125 on each side.
                Part(PrimitiveShape.Cube, Lit(Palette.DarkGray), new Vector3(0f, 0f, 0f), new Vector3(1.15f, 0.08f, 0.14f));
                break;
            case ItemKind.Kisi:
                Part(PrimitiveShape.Capsule, Lit(ItemColors.Steel), Vector3.Zero, new Vector3(0.55f, 0.5f, 0.55f));
                Part(PrimitiveShape.Cube, Lit(Palette.Black), new Vector3(0f, 0.25f, -0.26f), new Vector3(0.34f, 0.08f, 0.05f));
                Part(PrimitiveShape.Cone, Lit(Palette.Red), new Vector3(0f, 0.5f, 0f), new Vector3(0.22f, 0.35f, 0.22f));
                Part(PrimitiveShape.Cube, Lit(Palette.Blue), new Vector3(0.3f, -0.05f, -0.2f), new Vector3(0.06f, 0.42f, 0.3f), new Vector3(0f, 40f, 0f));
                break;
            case ItemKind.Neko:
                Part(PrimitiveShape.Sphere, Lit(Palette.White), Vector3.Zero, new Vector3(0.75f, 0.68f, 0.7f));
                // The ears mirror each other: x and the tilt about z both change sign.
                Part(PrimitiveShape.Cone, Lit(Palette.Orange), new Vector3(-0.22f, 0.3f, 0f), new Vector3(0.24f, 0.3f, 0.2f), new Vector3(0f, 0f, 20f));
                Part(PrimitiveShape.Cone, Lit(Palette.Orange), new Vector3(0.22f, 0.3f, 0f), new Vector3(0.24f, 0.3f, 0.2f), new Vector3(0f, 0f, -20f));
                Part(PrimitiveShape.Sphere, Lit(Palette.Black), new Vector3(-0.13f, 0.05f, -0.31f), new Vector3(0.1f));
                Part(PrimitiveShape.Sphere, Lit(Palette.Black), new Vector3(0.13f, 0.05f, -0.31f), new Vector3(0.1f));
                Part(PrimitiveShape.Sphere, Lit(Palette.Pink), new Vector3(0f, -0.06f, -0.34f), new Vector3(0.07f));
                break;
            case ItemKind.Oiran:
                Part(PrimitiveShape.Cone, Glow(Palette.Pink, new Color(0.35f, 0.05f, 0.2f)), new Vector3(0f, -0.35f, 0f), new Vector3(0.8f, 1f, 0.8f));
                Part(PrimitiveShape.Cylinder, Lit(Palette.Gold), new Vector3(0f, -0.12f, 0f), new Vector3(0.34f, 0.06f, 0.34f));
                Part(PrimitiveShape.Sphere, Lit(Palette.White), new Vector3(0f, 0.3f, 0f), new Vector3(0.34f));
                Part(PrimitiveShape.Sphere, Lit(Palette.Black), new Vector3(0f, 0.48f, 0.04f), new Vector3(0.5f, 0.3f, 0.42f));
                Part(PrimitiveShape.Cube, Lit(Palette.Gold), new Vector3(0f, 0.55f, 0f), new Vector3(0.7f, 0.04f, 0.04f));
                break;
            case ItemKind.Ryu:
                // The quarter turn about z lays the capsule along x, so its y scale of 0.65 sets
                // the body's length; the head goes at the negative x end.
                Part(PrimitiveShape.Capsule, Lit(Palette.Green), new Vector3(0.1f, 0f, 0f), new Vector3(0.4f, 0.65f, 0.4f), new Vector3(0f, 0f, 90f));
                Part(PrimitiveShape.Cube, Lit(Palette.Green), new Vector3(-0.72f, 0.08f, 0f), new Vector3(0.42f, 0.34f, 0.4f));
                Part(PrimitiveShape.Cone, Lit(Palette.Yellow), new Vector3(-0.8f, 0.3f, -0.1f), new Vector3(0.08f, 0.25f, 0.08f));
                Part(PrimitiveShape.Cone, Lit(Palette.Yellow), new Vector3(-0.8f, 0.3f, 0.1f), new Vector3(0.08f, 0.25f, 0.08f));
                Part(PrimitiveShape.Cube, Glow(Palette.Red, Palette.GlowRed), new Vector3(-0.76f, 0.14f, -0.21f), new Vector3(0.3f, 0.06f, 0.02f));
                Part(PrimitiveShape.Cube, Lit(Palette.Yellow), new Vector3(0.15f, 0.22f, 0f), new Vector3(0.9f, 0.08f, 0.06f));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of item.");
        }
        // Unmerged, each part stays a sub-mesh, and material i belongs to sub-mesh i. Parts
        // sharing a material repeat it in the array, so the counts still match.
        return (Mesh.Combine([.. parts.Select(p => p.Entry)], mergeSubMeshes: false, kind + " Model"), [.. parts.Select(p => p.Material)]);
    }

    /// <summary>Adds a collider matching the model of <paramref name="kind"/> to <paramref name="root"/>.</summary>
    public static Collider AddCollider(SceneObject root, ItemKind kind)
    {
        switch (kind)
        {
            case ItemKind.Ball:
                var ball = root.Add<SphereCollider>();
                // Half the ball's 0.8 scale.
                ball.Radius = 0.4f;
                return ball;
            case ItemKind.Neko:
                var head = root.Add<SphereCollider>();
                // A little over half the head's 0.75 width; the ears get no collider of their own.
                head.Radius = 0.4f;
                return head;
            default:
                // Centres are shifted where a model is lopsided: the oiran's box runs from -0.85
                // to 0.55 in y, and the dragon's from -1 to 0.8 in x to take in the head. The last
                // arm serves the dragon and any kind not named above it, so a new kind needs its
                // own arm.
                var box = root.Add<BoxCollider>();
                (box.Center, box.Size) = kind switch
                {
                    ItemKind.Koban => (Vector3.Zero, new Vector3(1f, 0.65f, 0.3f)),
                    ItemKind.Zunabe => (Vector3.Zero, new Vector3(1.1f, 0.6f, 0.9f)),
                    ItemKind.Kisi => (new Vector3(0f, 0.05f, 0f), new Vector3(0.6f, 1.1f, 0.6f)),
                    ItemKind.Oiran => (new Vector3(0f, -0.15f, 0f), new Vector3(0.8f, 1.4f, 0.8f)),
                    _ => (new Vector3(-0.1f, 0.05f, 0f), new Vector3(1.8f, 0.5f, 0.5f)),
                };
                return box;
        }
    }

    /// <summary>
    /// The "lit" and "glow" prefixes keep plain and glowing materials of one colour apart; gold is
    /// used both ways, by the oiran's sash and by the coin.
    /// </summary>
    private Material Lit(Color color) => Shared($"lit {color}", () => Materials.Lit(color));

    private Material Glow(Color color, Color emission) => Shared($"glow {color} {emission}", () => Materials.Glowing(color, emission));

    private Material Shared(string key, Func<Material> make)
    {
        // The factory runs only when the key is missing, so repeated requests create no further
        // materials.
        if (!m_Materials.TryGetValue(key, out var m)) m_Materials[key] = m = make();
        return m;
    }
}
