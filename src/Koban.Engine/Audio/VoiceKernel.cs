using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Koban.Engine.Audio;

/// <summary>
/// The inner loops of the mixer: resample a clip by linear interpolation at a 32.32 fixed-point step and add
/// it, times a gain ramp, into interleaved stereo. The runs read without bounds checks; <see cref="Mix"/>
/// sizes each run so that both interpolation neighbours lie inside the clip.
/// </summary>
internal static class VoiceKernel
{
    public const int FractionBits = 32;
    private const long FractionMask = (1L << FractionBits) - 1;
    private const float FractionScale = 1f / (1L << FractionBits);

    /// <summary>
    /// Adds <paramref name="count"/> output frames of the clip, starting at output frame <paramref name="offset"/> of
    /// <paramref name="output"/>, with gains ramping linearly from (left, right) by (dLeft, dRight) per frame.
    /// Returns false when a clip that does not loop ran out (the voice is over).
    /// </summary>
    public static bool Mix(AudioClip clip, bool loop, ref long position, long step, Span<float> output, int offset, int count,
        float left, float right, float dLeft, float dRight)
    {
        var length = clip.LengthSamples;
        var end = (long)length << FractionBits;
        var last = (long)(length - 1) << FractionBits;
        var stereo = clip.Channels == 2;
        ref var src = ref MemoryMarshal.GetArrayDataReference(clip.Data);
        ref var dst = ref MemoryMarshal.GetReference(output);
        var o = offset;
        var stop = offset + count;
        var pos = position;
        while (o < stop)
        {
            if (pos >= end)
            {
                if (!loop) break;
                pos %= end;
            }
            int run;
            if (pos < last)
            {
                run = step == 0 ? stop - o : (int)Math.Min(stop - o, (last - pos + step - 1) / step);
                if (stereo) StereoRun(ref src, ref dst, o, run, ref pos, step, ref left, ref right, dLeft, dRight);
                else MonoRun(ref src, ref dst, o, run, ref pos, step, ref left, ref right, dLeft, dRight);
            }
            else
            {
                // The last frame interpolates towards the loop start, or towards silence.
                run = 1;
                LastFrame(clip, loop, ref dst, o, ref pos, step, ref left, ref right, dLeft, dRight);
            }
            o += run;
        }
        if (loop && pos >= end) pos %= end;
        position = pos;
        return loop || pos < end;
    }

    private static void MonoRun(ref float src, ref float dst, int o, int run, ref long position, long step,
        ref float left, ref float right, float dLeft, float dRight)
    {
        var pos = position;
        var l = left;
        var r = right;
        ref var d = ref Unsafe.Add(ref dst, o * 2);
        for (var j = 0; j < run; j++)
        {
            var i = (nint)(pos >> FractionBits);
            var frac = (pos & FractionMask) * FractionScale;
            var a = Unsafe.Add(ref src, i);
            var s = a + (Unsafe.Add(ref src, i + 1) - a) * frac;
            d += s * l;
            Unsafe.Add(ref d, 1) += s * r;
            d = ref Unsafe.Add(ref d, 2);
            l += dLeft;
            r += dRight;
            pos += step;
        }
        position = pos;
        left = l;
        right = r;
    }

    private static void StereoRun(ref float src, ref float dst, int o, int run, ref long position, long step,
        ref float left, ref float right, float dLeft, float dRight)
    {
        var pos = position;
        var l = left;
        var r = right;
        ref var d = ref Unsafe.Add(ref dst, o * 2);
        for (var j = 0; j < run; j++)
        {
            var i = (nint)(pos >> FractionBits) * 2;
            var frac = (pos & FractionMask) * FractionScale;
            var al = Unsafe.Add(ref src, i);
            var ar = Unsafe.Add(ref src, i + 1);
            d += (al + (Unsafe.Add(ref src, i + 2) - al) * frac) * l;
            Unsafe.Add(ref d, 1) += (ar + (Unsafe.Add(ref src, i + 3) - ar) * frac) * r;
            d = ref Unsafe.Add(ref d, 2);
            l += dLeft;
            r += dRight;
            pos += step;
        }
        position = pos;
        left = l;
        right = r;
    }

    private static void LastFrame(AudioClip clip, bool loop, ref float dst, int o, ref long pos, long step,
        ref float left, ref float right, float dLeft, float dRight)
    {
        var data = clip.Data;
        var channels = clip.Channels;
        var i = (clip.LengthSamples - 1) * channels;
        var frac = (pos & FractionMask) * FractionScale;
        var aL = data[i];
        var aR = data[i + channels - 1];
        var bL = loop ? data[0] : 0f;
        var bR = loop ? data[channels - 1] : 0f;
        ref var d = ref Unsafe.Add(ref dst, o * 2);
        d += (aL + (bL - aL) * frac) * left;
        Unsafe.Add(ref d, 1) += (aR + (bR - aR) * frac) * right;
        left += dLeft;
        right += dRight;
        pos += step;
    }
}
