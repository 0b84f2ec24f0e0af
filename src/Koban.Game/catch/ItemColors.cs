using Koban.Engine;
using Koban.Game.Assets;

namespace Koban.Game;

/// <summary>
/// The colour each kind of item is known by: its model's main colour, its halo in the game and its name on the
/// screens. Every one stands out on the screens' navy and on the lane's sand, and no two are alike.
/// </summary>
internal static class ItemColors
{
    /// <summary>The enamel of the pot.</summary>
    public static readonly Color Enamel = Color.FromHex("#3FC1B5");

    /// <summary>The blue steel of the knight's armour.</summary>
    public static readonly Color Steel = Color.FromHex("#9DB9E8");

    public static Color Of(ItemKind kind) => kind switch
    {
        ItemKind.Ball => Palette.Orange,
        ItemKind.Koban => Palette.Gold,
        ItemKind.Zunabe => Enamel,
        ItemKind.Kisi => Steel,
        ItemKind.Neko => Palette.White,
        ItemKind.Oiran => Palette.Pink,
        ItemKind.Ryu => Palette.Green,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of item."),
    };
}
