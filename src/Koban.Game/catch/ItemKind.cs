namespace Koban.Game;

/// <summary>The seven kinds of falling item, in the order the screens list them.</summary>
public enum ItemKind
{
    Ball,
    Koban,
    Zunabe,
    Kisi,
    Neko,
    Oiran,
    Ryu,
}
