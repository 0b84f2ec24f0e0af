using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;

namespace Koban.Game.Assets;

/// <summary>
/// The player's weapon templates, made once per world: the Blaster (single shots), the Rifle (automatic, overheats),
/// the Scattergun (eight pellets with spread) and the Launcher (charged shells that burst over an area).
/// </summary>
public sealed partial class Arsenal
{
    /// <summary>The layer first-person weapons are drawn on.</summary>
    public const int WeaponLayer = LayerTable.FPSWeapon;

    private Arsenal(World world)
    {
        var sounds = new Sounds();
        Blaster = MakeBlaster(world, sounds);
        Rifle = MakeRifle(world, sounds);
        Scattergun = MakeScattergun(world, sounds);
        Launcher = MakeLauncher(world, sounds);
        var cross = Sprites.Cross(48, 6f, Color.White);
        var inSight = Sprites.Ring(48, 5f, Color.White);
        foreach (var weapon in All)
        {
            weapon.crosshairDataDefault.crosshairSprite = cross;
            weapon.crosshairDataTargetInSight.crosshairSprite = inSight;
        }
    }

    public WeaponController Blaster { get; }

    public WeaponController Rifle { get; }

    public WeaponController Scattergun { get; }

    public WeaponController Launcher { get; }

    /// <summary>Every weapon, in slot order.</summary>
    public IReadOnlyList<WeaponController> All => [Blaster, Rifle, Scattergun, Launcher];

    /// <summary>The world's arsenal, kept in its service registry.</summary>
    public static Arsenal For(World world) => WorldAssets.For(world, w => new Arsenal(w));

    /// <summary>The clips the weapons share.</summary>
    private sealed class Sounds
    {
        public readonly AudioClip Change = ShooterSounds.WeaponChange();
        public readonly AudioClip Impact = ShooterSounds.Impact();
        public readonly AudioClip Explosion = ShooterSounds.Explosion();
    }
}
