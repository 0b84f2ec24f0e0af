namespace Koban.Game;

/// <summary>What catching each kind of item is worth.</summary>
internal static class ItemPoints
{
    public const int Ball = 200;
    public const int Koban = 1000;
    public const int Kisi = -10000;
    public const int Neko = 50000;
    public const int Oiran = 80000;
    public const int Ryu = -40000;
}
