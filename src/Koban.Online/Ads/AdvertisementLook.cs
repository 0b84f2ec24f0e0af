/*
 * Turns an advertisement's two colour strings into paintable colours, each checked on its own, so
 * one unreadable string leaves the other colour intact.
 */
using Koban.Contracts;
using Koban.Engine;

namespace Koban.Online.Ads;

/// <summary>An advertisement's colours as the screen paints them; unreadable colours fall back to dark grey on white.</summary>
public readonly record struct AdvertisementLook(Color Background, Color Text)
{
    public static readonly Color FallbackBackground = Color.FromHex("#202430");
    public static readonly Color FallbackText = Color.White;

    private static readonly System.Buffers.SearchValues<char> s_hexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    public static AdvertisementLook Of(AdvertisementInfo ad) =>
        new(Parse(ad.BackgroundColor, FallbackBackground), Parse(ad.TextColor, FallbackText));

    private static Color Parse(string? hex, Color fallback)
    {
        // Length 7 counts the "#" and six hex digits: "#1a2B3c" goes on to FromHex, while null,
        // "#fff" and "#12345g" return the fallback.
        if (hex is not { Length: 7 } || hex[0] != '#' || hex.AsSpan(1).ContainsAnyExcept(s_hexDigits)) return fallback;
        return Color.FromHex(hex);
    }
}
