using Koban.Engine.Hosting;

namespace Koban.Desktop.Rendering;

/// <summary>
/// Figures of a window run, filled in as it goes: frames, draw calls and the CPU time spent preparing draws
/// (culling, sorting, property-block colours and shadow casters in the engine, then grouping into instanced draws).
/// The first <see cref="WarmUpFrames"/> frames (<see cref="DefaultWarmUpFrames"/> unless set) also upload meshes and
/// textures and run code the JIT has not optimised yet, so the figures count them apart from the steady frames after
/// them. Managed allocations on the main thread are counted per steady frame: the whole frame (step, drawing, audio,
/// cursor) and the drawing's share of it.
/// </summary>
public sealed class RenderStatistics
{
    /// <summary>Frames counted as warm-up unless the constructor says otherwise.</summary>
    public const int DefaultWarmUpFrames = 60;

    private double _warmUpTotalMs;
    private readonly FrameSamples _steadyPrepare = new();

    public RenderStatistics(int warmUpFrames = DefaultWarmUpFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        WarmUpFrames = warmUpFrames;
    }

    /// <summary>Frames counted as warm-up.</summary>
    public int WarmUpFrames { get; }

    /// <summary>Frames drawn.</summary>
    public long Frames { get; private set; }

    /// <summary>Draw calls of the last frame (shadow map included; an instanced draw counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Shadow casters drawn into the shadow map in the last frame.</summary>
    public int LastShadowCasters { get; private set; }

    /// <summary>Frames after the warm-up.</summary>
    public long SteadyFrames => Math.Max(0, Frames - WarmUpFrames);

    /// <summary>Average milliseconds per frame spent preparing draws during the warm-up.</summary>
    public double WarmUpPrepareMilliseconds => Frames == 0 || WarmUpFrames == 0 ? 0 : _warmUpTotalMs / Math.Min(Frames, WarmUpFrames);

    /// <summary>Average milliseconds per steady frame spent preparing draws (0 when the run ended in its warm-up).</summary>
    public double AveragePrepareMilliseconds => PrepareFigures().Mean;

    /// <summary>The longest draw preparation of a steady frame, milliseconds.</summary>
    public double MaxPrepareMilliseconds => PrepareFigures().Worst;

    /// <summary>Mean, 99th percentile and worst of the steady frames' draw preparation, milliseconds.</summary>
    public (double Mean, double P99, double Worst) PrepareFigures() => _steadyPrepare.Figures();

    /// <summary>Seconds of wall time from the first to the last frame drawn.</summary>
    public double WallSeconds { get; internal set; }

    /// <summary>Frames per second of wall time over the run.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? (Frames - 1) / WallSeconds : 0;

    /// <summary>Bytes allocated on the main thread over the steady frames, whole frames.</summary>
    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>Bytes allocated on the main thread over the steady frames while drawing.</summary>
    public long SteadyDrawAllocatedBytes { get; private set; }

    /// <summary>The most bytes one steady frame allocated.</summary>
    public long MaxFrameAllocatedBytes { get; private set; }

    /// <summary>Steady frames that allocated anything.</summary>
    public long AllocatingFrames { get; private set; }

    /// <summary>Frames whose whole-frame allocation was recorded after the warm-up.</summary>
    public long AllocationFrames { get; private set; }

    /// <summary>Average bytes a steady frame allocated (0 when the run ended in its warm-up).</summary>
    public double AllocatedBytesPerSteadyFrame => AllocationFrames == 0 ? 0 : (double)SteadyAllocatedBytes / AllocationFrames;

    internal void Record(double prepareMs, int drawCalls, int shadowCasters, long drawBytes)
    {
        if (Frames < WarmUpFrames) _warmUpTotalMs += prepareMs;
        else
        {
            _steadyPrepare.Add(prepareMs);
            SteadyDrawAllocatedBytes += drawBytes;
        }
        Frames++;
        LastDrawCalls = drawCalls;
        LastShadowCasters = shadowCasters;
    }

    /// <summary>Records what the frame drawn last allocated in all (from before its step to after the cursor update).</summary>
    internal void RecordFrameAllocation(long bytes)
    {
        if (Frames <= WarmUpFrames) return;
        AllocationFrames++;
        SteadyAllocatedBytes += bytes;
        MaxFrameAllocatedBytes = Math.Max(MaxFrameAllocatedBytes, bytes);
        if (bytes > 0) AllocatingFrames++;
    }

    public override string ToString()
    {
        var (mean, p99, worst) = PrepareFigures();
        return $"{Frames} frames, {FramesPerSecond:0.0} fps, {LastDrawCalls} draw calls, {LastShadowCasters} shadow casters, draw preparation "
        + (SteadyFrames > 0
            ? $"{mean:0.000} ms average over {SteadyFrames} steady frames (p99 {p99:0.000} ms, {worst:0.000} ms max), {WarmUpPrepareMilliseconds:0.000} ms in the first {WarmUpFrames}"
            : $"{WarmUpPrepareMilliseconds:0.000} ms average (warm-up frames only)")
        + (AllocationFrames > 0
            ? $", allocations {AllocatedBytesPerSteadyFrame:0.#} B per steady frame ({MaxFrameAllocatedBytes} B max, {AllocatingFrames} of {AllocationFrames} frames allocating, drawing {(double)SteadyDrawAllocatedBytes / AllocationFrames:0.#} B)"
            : "");
    }
}
