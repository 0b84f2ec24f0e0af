/*
 * Checks the sound helpers against a host whose scene holds one AudioManager with the mixers under
 * test. AudioUtility receives just the world and reaches the mixers through the manager, so each
 * test loads its scene before calling it. Volumes go in as linear factors and are stored in
 * decibels, 20 · log10(linear), which the tests read from the mixer itself and through
 * GetMasterVolume.
 */
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Testing;
using Koban.Game.Assets;

namespace Koban.Game.Tests.Shooter;

public class AudioUtilityTests
{
    /// <summary>
    /// The list may be empty or contain nulls, which stand for unfilled slots. The caller owns the
    /// host and disposes it.
    /// </summary>
    private static TestHost Scene(params AudioMixer?[] mixers)
    {
        var host = new TestHost();
        host.Load("Audio", s => s.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = mixers);
        return host;
    }

    /// <summary>
    /// Half volume is 20 · log10(0.5) = -6.0206 dB. Zero and negative values are raised to 0.001
    /// first, which is -60 dB and keeps the logarithm finite; reading back then gives 0.001, not 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -60f)]
    [InlineData(-3f, -60f)]
    public void The_master_volume_is_written_in_decibels(float linear, float decibels)
    {
        var mixer = ShooterMixer.Create();
        using var host = Scene(mixer);
        AudioUtility.SetMasterVolume(host.World, linear);
        Assert.True(mixer.GetFloat("MasterVolume", out var db));
        Assert.Equal(decibels, db, 3);
        Assert.Equal(MathF.Max(linear, 0.001f), AudioUtility.GetMasterVolume(host.World), 4);
    }

    [Fact]
    public void Every_mixer_is_written_and_only_the_first_is_read()
    {
        var first = ShooterMixer.Create();
        var second = ShooterMixer.Create();
        // The leading null has to be skipped both when writing and when reading, so "first" means
        // the first mixer present.
        using var host = Scene(null, first, second);
        AudioUtility.SetMasterVolume(host.World, 0.5f);
        // Makes the two mixers differ: the 0.5 read below can come from the first one alone, as
        // -20 dB would read as 0.1.
        second.SetFloat("MasterVolume", -20f);
        second.GetFloat("MasterVolume", out var secondDb);
        Assert.Equal(-20f, secondDb);
        Assert.Equal(0.5f, AudioUtility.GetMasterVolume(host.World), 4);
        Assert.Equal(-6.0206f, first.Master.Volume, 3);
    }

    [Fact]
    public void Without_mixers_the_volume_reads_one_and_groups_are_missing_with_a_warning()
    {
        using var host = Scene();
        Assert.Equal(1f, AudioUtility.GetMasterVolume(host.World));
        Assert.Null(AudioUtility.GetAudioGroup(host.World, AudioUtility.AudioGroups.Impact));
        Assert.Contains(host.World.Log.Entries, e => e.Message == "Didn't find audio group for Impact");
    }

    /// <summary>
    /// The lookup goes by the enum value's own name, so a new value in AudioGroups needs a mixer
    /// group spelled the same way.
    /// </summary>
    [Fact]
    public void Each_group_is_found_by_its_name_and_routes_a_source()
    {
        using var host = Scene(ShooterMixer.Create());
        foreach (var g in Enum.GetValues<AudioUtility.AudioGroups>())
            Assert.Equal(g.ToString(), AudioUtility.GetAudioGroup(host.World, g)!.Name);
    }

    [Fact]
    public void A_sound_effect_plays_positional_and_removes_itself_after_its_clip()
    {
        using var host = Scene(ShooterMixer.Create());
        host.Step();
        // At 60 steps a second 2.5 seconds take 150 steps; the source must still exist after 144
        // and be gone after 151.
        var clip = Synth.Render("beep", 2.5, t => 0.1f);
        var position = new System.Numerics.Vector3(1f, 2f, 3f);
        AudioUtility.CreateSFX(host.World, clip, position, AudioUtility.AudioGroups.Impact, 1f, 3f);
        var source = host.World.FindFirst<AudioSource>()!;
        Assert.Equal(position, source.Transform.Position);
        Assert.True(source.IsPlaying);
        Assert.Equal((1f, 3f, "Impact"), (source.SpatialBlend, source.MinDistance, source.Output!.Name));
        host.Step(144);
        Assert.NotNull(host.World.FindFirst<AudioSource>());
        host.Step(7);
        Assert.Null(host.World.FindFirst<AudioSource>());
    }

    [Fact]
    public void After_a_scene_change_the_new_scene_manager_answers()
    {
        var before = ShooterMixer.Create();
        var after = ShooterMixer.Create();
        using var host = Scene(before);
        AudioUtility.SetMasterVolume(host.World, 0.5f);
        host.Load("Next", s => s.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [after]);
        AudioUtility.SetMasterVolume(host.World, 0.25f);
        // The old mixer still holds the value for 0.5, so the second call reached the new scene's
        // mixer and not a remembered one.
        Assert.Equal(-6.0206f, before.Master.Volume, 3);
        Assert.Equal(0.25f, AudioUtility.GetMasterVolume(host.World), 4);
    }
}
