/*
 * Covers the mixer's group tree without rendering sound: path lookup, name and volume checks, and
 * the conversion from decibels to gain. Tests that need groups build a fresh tree, so volume
 * changes in one cannot reach another.
 */
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class MixerGroupTests
{
    /// <summary>
    /// Music is added before Impact and WeaponShoot, so a search in order of creation would list it
    /// ahead of them, unlike the depth-first order expected.
    /// </summary>
    private static AudioMixer Tree()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        mixer.AddGroup("Music");
        mixer.AddGroup("Impact", sfx);
        mixer.AddGroup("WeaponShoot", sfx);
        return mixer;
    }

    /// <summary>
    /// SFX also returns its children because their paths contain it. FX is only part of a name, and
    /// Impact does not sit under Music, so both find nothing.
    /// </summary>
    [Theory]
    [InlineData("Impact", "Master/SFX/Impact")]
    [InlineData("SFX", "Master/SFX,Master/SFX/Impact,Master/SFX/WeaponShoot")]
    [InlineData("Master/SFX", "Master/SFX,Master/SFX/Impact,Master/SFX/WeaponShoot")]
    [InlineData("SFX/Impact", "Master/SFX/Impact")]
    [InlineData("FX", "")]
    [InlineData("Music/Impact", "")]
    [InlineData("", "Master,Master/SFX,Master/SFX/Impact,Master/SFX/WeaponShoot,Master/Music")]
    public void Groups_match_by_whole_names_along_their_path_in_depth_first_order(string subPath, string expected)
    {
        var found = Tree().FindGroups(subPath);

        Assert.Equal(expected, string.Join(",", found.Select(g => g.Path)));
    }

    [Fact]
    public void Group_names_are_checked_and_volumes_clamp_to_the_decibel_range()
    {
        var mixer = Tree();
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Impact", mixer.FindGroup("SFX")));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("A/B"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("X", new AudioMixer("Other").Master));
        Assert.Null(mixer.FindGroup("Nope"));

        var impact = mixer.FindGroup("Impact")!;
        impact.Volume = 100f;
        Assert.Equal(AudioMixerGroup.MaxVolume, impact.Volume);
        Assert.Equal(10f, impact.LinearGain, 4);
        mixer.Master.Volume = -6.0206f;
        // Impact's clamped gain of 10, SFX at its default of 1 and Master at 0.5 multiply to 5.
        Assert.Equal(5f, impact.ChainGain, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => impact.Volume = float.NaN);
    }

    /// <summary>
    /// The formula alone would give 0.0001 at −80 dB; the bottom of the range is exact silence
    /// instead, and five decimals tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-60f, 0.001f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    public void Decibels_convert_as_ten_to_the_db_over_twenty(float db, float gain) =>
        Assert.Equal(gain, AudioMixerGroup.DecibelsToGain(db), 5);
}
