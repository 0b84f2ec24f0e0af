using Koban.Engine;
using Koban.Engine.Audio;

namespace Koban.Game.Assets;

/// <summary>
/// How an enemy gun fires: automatic, <see cref="Delay"/> seconds apart with <see cref="Spread"/> degrees of spread,
/// <see cref="Ammo"/> shots that come back at <see cref="ReloadRate"/> a second after <see cref="ReloadDelay"/>
/// seconds; glowing shots of <see cref="Glow"/> at <see cref="Speed"/> units a second doing <see cref="Damage"/>, drawn
/// <see cref="Thickness"/> times as thick as the player's; a flash of <see cref="FlashSize"/> and impacts of <see cref="ImpactSize"/>.
/// </summary>
internal readonly record struct BestiaryGun(string Kind, AudioClip Shot, Color Glow, float Delay, float Spread, float Ammo, float ReloadRate,
    float ReloadDelay, float Speed, float Damage, float Thickness, float FlashSize, float ImpactSize);
