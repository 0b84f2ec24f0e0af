namespace Koban.Desktop.Rendering;

/// <summary>
/// Figures of a window run, filled in as it goes: frames, draw calls and the CPU time spent preparing draws
/// (culling, sorting, property-block colours and shadow casters in the engine, then grouping into instanced draws).
/// The first <see cref="WarmUpFrames"/> frames also upload meshes and textures and run code the JIT has not
/// optimised yet, so the preparation figures count them apart from the steady frames after them.
/// </summary>
public sealed class RenderStatistics
{
    /// <summary>Frames counted as warm-up.</summary>
    public const int WarmUpFrames = 60;

    private double _warmUpTotalMs;
    private double _steadyTotalMs;
    private double _steadyMaxMs;

    /// <summary>Frames drawn.</summary>
    public long Frames { get; private set; }

    /// <summary>Draw calls of the last frame (shadow map included; an instanced draw counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Shadow casters drawn into the shadow map in the last frame.</summary>
    public int LastShadowCasters { get; private set; }

    /// <summary>Frames after the warm-up.</summary>
    public long SteadyFrames => Math.Max(0, Frames - WarmUpFrames);

    /// <summary>Average milliseconds per frame spent preparing draws during the warm-up.</summary>
    public double WarmUpPrepareMilliseconds => Frames == 0 ? 0 : _warmUpTotalMs / Math.Min(Frames, WarmUpFrames);

    /// <summary>Average milliseconds per steady frame spent preparing draws (0 when the run ended in its warm-up).</summary>
    public double AveragePrepareMilliseconds => SteadyFrames == 0 ? 0 : _steadyTotalMs / SteadyFrames;

    /// <summary>The longest draw preparation of a steady frame, milliseconds.</summary>
    public double MaxPrepareMilliseconds => _steadyMaxMs;

    /// <summary>Seconds of wall time from the first to the last frame drawn.</summary>
    public double WallSeconds { get; internal set; }

    /// <summary>Frames per second of wall time over the run.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? (Frames - 1) / WallSeconds : 0;

    internal void Record(double prepareMs, int drawCalls, int shadowCasters)
    {
        if (Frames < WarmUpFrames) _warmUpTotalMs += prepareMs;
        else
        {
            _steadyTotalMs += prepareMs;
            _steadyMaxMs = Math.Max(_steadyMaxMs, prepareMs);
        }
        Frames++;
        LastDrawCalls = drawCalls;
        LastShadowCasters = shadowCasters;
    }

    public override string ToString() =>
        $"{Frames} frames, {FramesPerSecond:0.0} fps, {LastDrawCalls} draw calls, {LastShadowCasters} shadow casters, draw preparation "
        + (SteadyFrames > 0
            ? $"{AveragePrepareMilliseconds:0.000} ms average over {SteadyFrames} steady frames ({MaxPrepareMilliseconds:0.000} ms max), {WarmUpPrepareMilliseconds:0.000} ms in the first {WarmUpFrames}"
            : $"{WarmUpPrepareMilliseconds:0.000} ms average (warm-up frames only)");
}
