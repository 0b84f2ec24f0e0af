using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game;

/// <summary>
/// The badge behind each falling item: a dark disc that sets the item off the sand, ringed and haloed in the
/// colour of its kind, so a far item reads by colour before its shape can be made out.
/// </summary>
internal sealed class ItemHalos
{
    private const int k_TextureSize = 64;

    /// <summary>Halo width and height over the model's.</summary>
    private const float k_Margin = 1.45f;

    private const float k_MinSide = 0.8f;

    private static readonly Color s_backing = new(0.06f, 0.07f, 0.14f, 0.72f);

    private readonly Mesh m_Quad;
    private readonly Dictionary<ItemKind, Material> m_Materials = [];

    public ItemHalos(World world) => m_Quad = PrimitiveMeshes.For(world).Get(PrimitiveShape.Quad);

    /// <summary>A halo for an item of <paramref name="kind"/> whose model is <paramref name="size"/> across, under <paramref name="item"/>.</summary>
    public Transform Add(SceneObject item, ItemKind kind, Vector3 size)
    {
        var halo = item.World.CreateObject("Halo", item.Transform);
        // Just behind the model, so the model stands in front of its badge.
        halo.Transform.LocalPosition = new Vector3(0f, 0f, size.Z * 0.5f + 0.05f);
        // An oval a little larger than the model, never thinner than a round badge of 0.8 units would be.
        halo.Transform.LocalScale = new Vector3(MathF.Max(size.X, k_MinSide) * k_Margin, MathF.Max(size.Y, k_MinSide) * k_Margin, 1f);
        var renderer = Primitives.AddRenderer(halo, m_Quad, MaterialOf(kind));
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        return halo.Transform;
    }

    private Material MaterialOf(ItemKind kind)
    {
        if (!m_Materials.TryGetValue(kind, out var m))
            m_Materials[kind] = m = Materials.Textured(Paint(ItemColors.Of(kind)), transparent: true, name: kind + " Halo");
        return m;
    }

    /// <summary>Dark inside, a solid ring of <paramref name="color"/> at 60 % of the radius, then a glow fading out.</summary>
    private static Texture2D Paint(Color color)
    {
        var t = new Texture2D(k_TextureSize, k_TextureSize, "Halo");
        const float centre = (k_TextureSize - 1) / 2f;
        for (var y = 0; y < k_TextureSize; y++)
            for (var x = 0; x < k_TextureSize; x++)
            {
                var r = new Vector2(x - centre, y - centre).Length() / centre;
                Color c;
                if (r < 0.58f) c = s_backing;
                else if (r < 0.7f) c = color;
                else
                {
                    var fade = 1f - MathEx.Clamp01((r - 0.7f) / 0.3f);
                    c = color with { A = 0.75f * fade * fade };
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
