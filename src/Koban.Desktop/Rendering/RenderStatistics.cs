namespace Koban.Desktop.Rendering;

/// <summary>
/// Figures of a window run, filled in as it goes: frames, draw calls and the CPU time spent preparing draws
/// (culling, sorting, property-block colours and shadow casters in the engine, then grouping into instanced draws).
/// The first frame also uploads every mesh and texture, so it is counted apart from the steady frames.
/// </summary>
public sealed class RenderStatistics
{
    private double _prepareTotalMs;
    private double _prepareMaxMs;

    /// <summary>Frames drawn.</summary>
    public long Frames { get; private set; }

    /// <summary>Draw calls of the last frame (shadow map included; an instanced draw counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Shadow casters drawn into the shadow map in the last frame.</summary>
    public int LastShadowCasters { get; private set; }

    /// <summary>Milliseconds the first frame spent preparing draws, uploads included.</summary>
    public double FirstPrepareMilliseconds { get; private set; }

    /// <summary>Average milliseconds per frame spent preparing draws, over every frame after the first.</summary>
    public double AveragePrepareMilliseconds => Frames <= 1 ? FirstPrepareMilliseconds : _prepareTotalMs / (Frames - 1);

    /// <summary>The longest draw preparation of a frame after the first, milliseconds.</summary>
    public double MaxPrepareMilliseconds => _prepareMaxMs;

    /// <summary>Seconds of wall time from the first to the last frame drawn.</summary>
    public double WallSeconds { get; internal set; }

    /// <summary>Frames per second of wall time over the run.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? (Frames - 1) / WallSeconds : 0;

    internal void Record(double prepareMs, int drawCalls, int shadowCasters)
    {
        if (Frames == 0) FirstPrepareMilliseconds = prepareMs;
        else
        {
            _prepareTotalMs += prepareMs;
            _prepareMaxMs = Math.Max(_prepareMaxMs, prepareMs);
        }
        Frames++;
        LastDrawCalls = drawCalls;
        LastShadowCasters = shadowCasters;
    }

    public override string ToString() =>
        $"{Frames} frames, {FramesPerSecond:0.0} fps, draw preparation {AveragePrepareMilliseconds:0.000} ms average ({MaxPrepareMilliseconds:0.000} ms max, first frame {FirstPrepareMilliseconds:0.0} ms), {LastDrawCalls} draw calls, {LastShadowCasters} shadow casters";
}
