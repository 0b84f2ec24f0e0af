using System.Numerics;

namespace Koban.Engine.Audio;

public sealed partial class AudioSystem
{
    /// <summary>Frames mixed per block; volumes, pitch and positions are read once per block and gains ramp across it.</summary>
    internal const int BlockFrames = 256;

    private const double FixedOne = 4294967296.0;

    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _pool = new();
    private readonly float[] _frameScratch = new float[BlockFrames * Channels];
    private long _blockIndex;

    /// <summary>The output limiter's gain, 1 while the mix stays within ±1.</summary>
    private float _limiterGain = 1f;

    /// <summary>How far the limiter's gain climbs back per sample frame (a quarter of a second from half gain to full).</summary>
    private const float LimiterRelease = 0.5f / (SampleRate / 4f);

    /// <summary>
    /// Renders the next <c>destination.Length ÷ 2</c> sample frames into <paramref name="destination"/> (interleaved
    /// stereo, overwritten) and advances the audio clock by as much. The output never leaves −1 … +1: a mix that would
    /// is turned down by the output limiter (at once, and back up from half gain over a quarter of a second), so a device that
    /// converts to integers never wraps.
    /// The sound device calls it in <see cref="AudioRenderMode.External"/> mode; frames call it in
    /// <see cref="AudioRenderMode.Frame"/> mode.
    /// </summary>
    public void Render(Span<float> destination)
    {
        if (destination.Length % Channels != 0) throw new ArgumentException("The buffer must hold whole stereo frames.", nameof(destination));
        var frames = destination.Length / Channels;
        for (var done = 0; done < frames;)
        {
            var n = Math.Min(BlockFrames, frames - done);
            var block = destination.Slice(done * Channels, n * Channels);
            MixBlock(block, n);
            _recorder?.Write(block);
            _samplesRendered += n;
            done += n;
        }
    }

    internal void StartMain(AudioSource source, long startSample)
    {
        var p = source.Playback;
        var clip = source.Clip;
        if (clip is null) return;
        var v = p.Main;
        if (v is null)
        {
            v = Rent(source, clip);
            v.IsMain = true;
            p.Main = v;
        }
        else
        {
            v.Clip = clip;
            v.HasGain = false;
        }
        v.StartSample = startSample;
        v.Position = p.PendingPosition;
        p.PendingPosition = 0;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var v = Rent(source, clip);
        v.VolumeScale = volumeScale;
        v.StartSample = _samplesRendered;
        source.Playback.OneShots++;
    }

    internal void StopVoices(AudioSource source, bool mainOnly)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Source == source && (v.IsMain || !mainOnly)) Retire(i, silenced: true);
        }
    }

    private Voice Rent(AudioSource source, AudioClip clip)
    {
        if (_pool.Count == 0) ReserveVoices(_voices.Count + 1);
        var v = _pool.Pop();
        v.Source = source;
        v.Clip = clip;
        _voices.Add(v);
        return v;
    }

    /// <summary>
    /// Makes <paramref name="count"/> sounds at once (main playbacks and one-shots together) play without allocating,
    /// with room in the playing list and the pool for all of them (retiring many at once, while mixing, grows nothing):
    /// a level that knows its peak reserves it when it is built, so the mix never allocates a voice mid-fight.
    /// </summary>
    public void ReserveVoices(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var made = count - _voices.Count - _pool.Count;
        if (made <= 0) return;
        _voices.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        for (var i = 0; i < made; i++) _pool.Push(new Voice());
    }

    /// <summary>Removes voice <paramref name="index"/>; the last voice moves into its place, so blocks visit voices from the end.</summary>
    private void Retire(int index, bool silenced)
    {
        var v = _voices[index];
        var p = v.Source.Playback;
        if (v.IsMain) p.Main = null;
        else p.OneShots--;
        var last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        var source = v.Source;
        v.Reset();
        _pool.Push(v);
        // A fire-and-forget sound removes its object once it has played out.
        if (!silenced && p.DestroyWhenSilent && !p.IsSounding) _world.Destroy(source.SceneObject);
    }

    private void MixBlock(Span<float> block, int frames)
    {
        block.Clear();
        if (_voices.Count == 0)
        {
            // Silence lets the limiter recover as sound would.
            _limiterGain = MathF.Min(1f, _limiterGain + LimiterRelease * frames);
            return;
        }
        var blockStart = _samplesRendered;
        var blockEnd = blockStart + frames;
        var listener = Listener;
        var listenerPosition = listener?.Transform.Position ?? Vector3.Zero;
        var listenerInverse = listener is null ? Quaternion.Identity : Quaternion.Inverse(listener.Transform.Rotation);
        _blockIndex++;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.StartSample >= blockEnd) continue;
            var source = v.Source;
            if (!source.IsActiveAndEnabled)
            {
                Retire(i, silenced: true);
                continue;
            }
            var p = source.Playback;
            if (p.GainBlock != _blockIndex)
            {
                p.GainBlock = _blockIndex;
                var level = source.Volume * (source.Output?.ChainGain ?? 1f);
                var (l, r) = Spatializer.Gains(source.Transform.Position - listenerPosition, listenerInverse,
                    source.SpatialBlend, source.MinDistance, source.MaxDistance);
                p.Left = level * l;
                p.Right = level * r;
            }
            var targetLeft = p.Left * v.VolumeScale;
            var targetRight = p.Right * v.VolumeScale;
            var offset = (int)Math.Max(0, v.StartSample - blockStart);
            var count = frames - offset;
            if (!v.HasGain)
            {
                v.GainLeft = targetLeft;
                v.GainRight = targetRight;
                v.HasGain = true;
            }
            var step = (long)Math.Round(v.Clip.Frequency / (double)SampleRate * source.Pitch * FixedOne);
            var playing = VoiceKernel.Mix(v.Clip, v.IsMain && source.Loop, ref v.Position, step, block, offset, count,
                v.GainLeft, v.GainRight, (targetLeft - v.GainLeft) / count, (targetRight - v.GainRight) / count);
            v.GainLeft = targetLeft;
            v.GainRight = targetRight;
            if (!playing) Retire(i, silenced: false);
        }
        Limit(block);
    }

    /// <summary>
    /// Keeps the output within ±1, sample frame by sample frame (so the result does not depend on how the device cuts
    /// its buffers): a frame louder than the gain allows lowers the gain at once to what it needs, and the gain climbs
    /// back towards 1 by <see cref="LimiterRelease"/> per frame; a last clamp keeps rounding from crossing the bound.
    /// </summary>
    private void Limit(Span<float> block)
    {
        var gain = _limiterGain;
        if (gain >= 1f)
        {
            var peak = 0f;
            foreach (var sample in block) peak = MathF.Max(peak, MathF.Abs(sample));
            if (peak <= 1f) return;
        }
        for (var i = 0; i < block.Length; i += Channels)
        {
            var loudest = MathF.Max(MathF.Abs(block[i]), MathF.Abs(block[i + 1]));
            if (loudest * gain > 1f) gain = 1f / loudest;
            block[i] = Math.Clamp(block[i] * gain, -1f, 1f);
            block[i + 1] = Math.Clamp(block[i + 1] * gain, -1f, 1f);
            gain = MathF.Min(1f, gain + LimiterRelease);
        }
        _limiterGain = gain;
    }
}
