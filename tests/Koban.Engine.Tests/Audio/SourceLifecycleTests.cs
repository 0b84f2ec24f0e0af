/*
 * The life of an AudioSource is followed from creation through clip changes, copying, disabling
 * and destruction, watching when it plays and how many voices it holds. Most tests use an AudioRig
 * and check IsPlaying and ActiveVoices directly after an action, while those that depend on the
 * world's frames step the host first. A source can hold one main playback and several one-shots,
 * and the tests tell the two apart by the voice count.
 */
using System.Numerics;
using Koban.Engine.Audio;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Audio;

public class SourceLifecycleTests
{
    [Fact]
    public void A_source_built_with_a_clip_plays_when_created_unless_told_not_to()
    {
        using var rig = new AudioRig();
        AudioSource auto = null!, manual = null!;
        rig.World.Build(() =>
        {
            // Clip and AutoPlay are set after Add, yet they still decide whether the source
            // starts, because both assignments happen inside the Build callback.
            auto = rig.World.CreateObject("Auto").Add<AudioSource>();
            auto.Clip = AudioRig.Constant(1_000);
            manual = rig.World.CreateObject("Manual").Add<AudioSource>();
            manual.Clip = AudioRig.Constant(1_000);
            manual.AutoPlay = false;
        });

        Assert.True(auto.IsPlaying);
        Assert.False(manual.IsPlaying);
        Assert.Equal(1f, AudioRig.Peak(rig.Render(100), 0));
    }

    [Fact]
    public void Disabling_or_destroying_a_source_stops_it_and_a_disabled_source_refuses_to_play()
    {
        using var rig = new AudioRig();
        var a = rig.Source(AudioRig.Constant(48_000));
        var b = rig.Source(AudioRig.Constant(48_000));
        a.Play();
        b.Play();
        b.PlayOneShot(AudioRig.Constant(48_000));

        // Three voices are running here: one of a and two of b. Deactivating and destroying must
        // release them all, one-shots included, by the end of the step.
        a.SceneObject.SetActive(false);
        rig.World.Destroy(b.SceneObject);
        rig.Host.Step();

        Assert.False(a.IsPlaying);
        Assert.Equal(0, rig.Audio.ActiveVoices);
        // Playing a disabled source is no exception: the call leaves the source silent and logs a
        // warning.
        a.Play();
        Assert.False(a.IsPlaying);
        Assert.Contains(rig.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled audio source"));
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_playback_but_not_the_one_shots()
    {
        using var rig = new AudioRig();
        var s = rig.Source(AudioRig.Constant(48_000));
        s.Play();
        s.PlayOneShot(AudioRig.Constant(48_000));

        s.Clip = AudioRig.Constant(10);

        // IsPlaying also counts one-shots, so it stays true although the main voice is gone. The
        // single voice left is the one-shot.
        Assert.True(s.IsPlaying);
        Assert.Equal(1, rig.Audio.ActiveVoices);
    }

    [Fact]
    public void A_sound_played_at_a_point_removes_its_object_once_it_has_played_out()
    {
        using var host = new TestHost();
        var clip = AudioRig.Constant(4_800);
        var source = host.World.Audio.PlayAt(clip, new Vector3(1, 2, 3))!;
        Assert.Equal(new Vector3(1, 2, 3), source.Transform.Position);
        Assert.Equal(1f, source.SpatialBlend);
        // Without a clip there is nothing to play, so the caller gets null and has to allow for
        // it.
        Assert.Null(host.World.Audio.PlayAt(null, Vector3.Zero));

        // At 800 frames per step the 4,800-frame clip lasts exactly six steps. After five the
        // object must still exist, and the sixth removes it.
        host.Step(5);
        Assert.True(source.IsAlive());
        host.Step(1);
        Assert.False(source.IsAlive());
        Assert.Null(host.World.FindObjectNamed("One-shot audio"));
    }

    [Fact]
    public void A_copy_of_a_playing_source_keeps_the_settings_but_starts_silent()
    {
        using var rig = new AudioRig();
        var original = rig.Source(AudioRig.Constant(48_000));
        original.Volume = 0.5f;
        original.Loop = true;
        original.AutoPlay = false;
        original.Play();

        // AutoPlay is off on the original and copied with the other settings, so the copy does not
        // start by itself. The clip is shared by reference, but the playback is not: stopping the
        // copy leaves the original running.
        var copy = rig.World.Spawn(original, Vector3.Zero, Quaternion.Identity);

        Assert.Equal((0.5f, true), (copy.Volume, copy.Loop));
        Assert.Same(original.Clip, copy.Clip);
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(original.IsPlaying);
    }

    [Fact]
    public void Template_sources_cannot_play_and_bad_values_are_rejected_or_clamped()
    {
        using var rig = new AudioRig();
        var template = rig.World.CreateTemplate("T").Add<AudioSource>();
        template.Clip = AudioRig.Constant(10);
        // A template is only a pattern for copies, so playing it throws, unlike the disabled
        // source, which just warns.
        Assert.Throws<InvalidOperationException>(template.Play);

        var s = rig.Source(null);
        // NaN and infinity are refused with an exception, whereas finite values out of range are
        // clamped silently: volume 3 to 1, pitch -1 to 0, blend 2 to 1 and minimum distance -5 to
        // 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.PlayScheduled(double.PositiveInfinity));
        s.Volume = 3f;
        s.Pitch = -1f;
        s.SpatialBlend = 2f;
        s.MinDistance = -5f;
        Assert.Equal((1f, 0f, 1f, 0f), (s.Volume, s.Pitch, s.SpatialBlend, s.MinDistance));
        // The source has no clip, so Play does nothing and does not throw.
        s.Play();
        Assert.False(s.IsPlaying);
    }
}
