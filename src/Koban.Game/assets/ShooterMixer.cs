using Koban.Engine.Audio;

namespace Koban.Game.Assets;

/// <summary>
/// The shooter's mixer: one group per <see cref="AudioUtility.AudioGroups"/> value (under "SFX", "Weapons" and
/// "HUD" buses) and the master volume exposed as "MasterVolume".
/// </summary>
public static class ShooterMixer
{
    public static AudioMixer Create()
    {
        var mixer = new AudioMixer("Shooter");
        mixer.ExposeVolume(AudioUtility.MasterVolumeParameter, mixer.Master);
        var sfx = mixer.AddGroup("SFX");
        var weapons = mixer.AddGroup("Weapons");
        var hud = mixer.AddGroup("HUD");
        foreach (var g in Enum.GetValues<AudioUtility.AudioGroups>())
        {
            var name = g.ToString();
            var bus = name.StartsWith("Weapon", StringComparison.Ordinal) || name.StartsWith("Boss", StringComparison.Ordinal) ? weapons
                : name.StartsWith("HUD", StringComparison.Ordinal) ? hud : sfx;
            mixer.AddGroup(name, bus);
        }
        return mixer;
    }
}
