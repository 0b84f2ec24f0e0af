/*
 * Distance and direction gains are measured as the peak of each output channel. Positional starts
 * a constant full-scale clip at a point, a test then changes the source or the listener, and a
 * 512-frame render shows the resulting gain directly. The listener starts at the origin, facing +Z
 * with +X to its right.
 */
using System.Numerics;
using Koban.Engine.Audio;

namespace Koban.Engine.Tests.Audio;

public class SpatialTests
{
    private static readonly float s_sqrt2 = MathF.Sqrt(2f);

    /// <summary>
    /// The gain is 1 / distance with the distance held between 1 and 10. So 4 gives 0.25, while 40
    /// counts as 10 and stays at 0.1 instead of fading to silence.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(4f, 0.25f)]
    [InlineData(10f, 0.1f)]
    [InlineData(40f, 0.1f)]
    public void A_positional_source_in_front_falls_off_as_min_over_distance_held_at_max(float distance, float expected)
    {
        using var rig = new AudioRig();
        var source = Positional(rig, new Vector3(0, 0, distance));

        var output = rig.Render(512);

        Assert.Equal(expected, AudioRig.Peak(output, 0), 5);
        Assert.Equal(expected, AudioRig.Peak(output, 1), 5);
        Assert.Equal(expected, source.RolloffGain(distance), 6);
    }

    /// <summary>
    /// With p as the sideways part of the unit direction, left is √2 * cos((p + 1) * π / 4) and
    /// right the same with sin. For (3, 0, 3) p is 0.7071, giving 0.3225 and 1.3770. A source
    /// behind has p = 0 and sounds as one in front. A yaw of 90 degrees turns the listener towards
    /// +X, so +Z is then on its left.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0f, 1.4142135f)]
    [InlineData(-3f, 0f, 0f, 1.4142135f, 0f)]
    [InlineData(0f, 0f, -3f, 1f, 1f)]
    [InlineData(3f, 0f, 3f, 0.32246095f, 1.37696f)]
    [InlineData(3f, 0f, 0f, 1f, 1f, 90f)]
    [InlineData(0f, 0f, 3f, 1.4142135f, 0f, 90f)]
    public void Panning_is_equal_power_from_the_direction_in_the_listeners_frame(float x, float y, float z, float left, float right, float listenerYaw = 0f)
    {
        using var rig = new AudioRig();
        rig.Audio.Listener!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        var source = Positional(rig, new Vector3(x, y, z));
        // All the sources are nearer than 10, so distance takes nothing away and just the panning
        // is measured.
        source.MinDistance = 10f;
        // At half volume, so the louder side stays below the output limiter.
        source.Volume = 0.5f;

        var output = rig.Render(512);

        // Doubling undoes the half volume set above.
        Assert.Equal(left, 2f * AudioRig.Peak(output, 0), 4);
        Assert.Equal(right, 2f * AudioRig.Peak(output, 1), 4);
        Assert.Equal(2f, left * left + right * right, 4);
    }

    [Fact]
    public void Spatial_blend_mixes_flat_and_positional_and_zero_ignores_position()
    {
        using var rig = new AudioRig();
        var half = Positional(rig, new Vector3(0, 0, 4));
        half.SpatialBlend = 0.5f;
        // Half of the flat gain 1 plus half of the positional gain 1/4 is 0.625.
        Assert.Equal(0.625f, AudioRig.Peak(rig.Render(512), 0), 5);

        half.SpatialBlend = 0f;
        half.Transform.Position = new Vector3(100, 0, 0);
        // The block right after the change is thrown away, and the exact gain of 1 is asked of the
        // next one.
        rig.Render(512);
        var flat = rig.Render(512);
        Assert.Equal(1f, AudioRig.Peak(flat, 0));
        Assert.Equal(1f, AudioRig.Peak(flat, 1));
    }

    [Fact]
    public void The_listener_position_moves_the_attenuation_and_without_a_listener_the_origin_listens()
    {
        using var rig = new AudioRig();
        var source = Positional(rig, new Vector3(0, 0, 8));
        rig.Audio.Listener!.Transform.Position = new Vector3(0, 0, 6);
        // The listener at 6 is 2 away from the source at 8, hence 0.5. Once it is inactive, the
        // distance counts from the origin, hence 1/8.
        Assert.Equal(0.5f, AudioRig.Peak(rig.Render(512), 0), 5);

        rig.Audio.Listener!.SceneObject.SetActive(false);
        Assert.Null(rig.Audio.Listener);
        rig.Render(512);
        Assert.Equal(0.125f, AudioRig.Peak(rig.Render(512), 0), 5);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// The settings are made before Play, so the first rendered block already has the positional
    /// gains.
    /// </summary>
    private static AudioSource Positional(AudioRig rig, Vector3 position)
    {
        var source = rig.Source(AudioRig.Constant(48_000), position);
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.MaxDistance = 10f;
        source.Play();
        return source;
    }
}
