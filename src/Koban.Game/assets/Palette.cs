/*
 * Holds the shared colours as read-only fields, set once when the type is first used, and lists
 * the named ones with their names through All. That list is written by hand, so a new colour must
 * be added there too or tools and tests won't see it; the glow colours are not in it. Each read of
 * All builds a new list, so keep the result when looping often.
 */
using Koban.Engine;

namespace Koban.Game.Assets;

/// <summary>The game's named colours, so scenes and sprites share one look.</summary>
public static class Palette
{
    /// <summary>
    /// The hex digits are red, green and blue in pairs: 6F, A8 and DC are 111, 168 and 220 out of
    /// 255.
    /// </summary>
    public static readonly Color Sky = Color.FromHex("#6FA8DC");
    public static readonly Color Night = Color.FromHex("#1B2236");
    public static readonly Color Ground = Color.FromHex("#8A9A5B");
    public static readonly Color Grass = Color.FromHex("#5E9E4A");
    public static readonly Color Sand = Color.FromHex("#D8C48E");
    public static readonly Color Stone = Color.FromHex("#8C8C8C");
    public static readonly Color Concrete = Color.FromHex("#B5B2AA");
    public static readonly Color Wood = Color.FromHex("#9B6B43");
    public static readonly Color Gold = Color.FromHex("#E8B923");
    public static readonly Color Red = Color.FromHex("#D64541");
    public static readonly Color Orange = Color.FromHex("#F08A24");
    public static readonly Color Yellow = Color.FromHex("#F4D03F");
    public static readonly Color Green = Color.FromHex("#3FB950");
    public static readonly Color Teal = Color.FromHex("#1FA2A6");
    public static readonly Color Blue = Color.FromHex("#2F6FDB");
    public static readonly Color Purple = Color.FromHex("#8E5CC4");
    public static readonly Color Pink = Color.FromHex("#E86A9C");
    /// <summary>
    /// Slightly off-white, 245 of 255 in each channel. Use Color.White where a tint must leave the
    /// image unchanged, as this one would darken it a little.
    /// </summary>
    public static readonly Color White = Color.FromHex("#F5F5F5");
    /// <summary>
    /// A very dark grey, 20 of 255 in each channel, so it isn't a substitute for Color.Black where
    /// zero is needed, such as no emission.
    /// </summary>
    public static readonly Color Black = Color.FromHex("#141414");
    public static readonly Color Gray = Color.FromHex("#7A7A7A");
    public static readonly Color DarkGray = Color.FromHex("#3A3A3A");

    /// <summary>Glow colours for emission (brighter than 1 in places for a strong glow).</summary>
    public static readonly Color GlowCyan = new(0.2f, 1.6f, 1.8f);
    /// <summary>
    /// Given as floats because two hex digits can't express a channel above 1. The other channels
    /// stay low to keep the hue red.
    /// </summary>
    public static readonly Color GlowRed = new(1.8f, 0.15f, 0.1f);
    public static readonly Color GlowOrange = new(1.6f, 0.7f, 0.1f);

    /// <summary>Every named colour with its name, for tools and tests.</summary>
    public static IReadOnlyList<(string Name, Color Color)> All =>
    [
        (nameof(Sky), Sky), (nameof(Night), Night), (nameof(Ground), Ground), (nameof(Grass), Grass),
        (nameof(Sand), Sand), (nameof(Stone), Stone), (nameof(Concrete), Concrete), (nameof(Wood), Wood),
        (nameof(Gold), Gold), (nameof(Red), Red), (nameof(Orange), Orange), (nameof(Yellow), Yellow),
        (nameof(Green), Green), (nameof(Teal), Teal), (nameof(Blue), Blue), (nameof(Purple), Purple),
        (nameof(Pink), Pink), (nameof(White), White), (nameof(Black), Black), (nameof(Gray), Gray),
        (nameof(DarkGray), DarkGray),
    ];
}
