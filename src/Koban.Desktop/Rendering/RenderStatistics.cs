namespace Koban.Desktop.Rendering;

/// <summary>Figures of a window run, filled in as it goes: frames, draw calls and CPU time spent preparing draws.</summary>
public sealed class RenderStatistics
{
    private double _prepareTotalMs;
    private double _prepareMaxMs;

    /// <summary>Frames drawn.</summary>
    public long Frames { get; private set; }

    /// <summary>Mesh draw calls of the last frame (shadow map included).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Shadow casters drawn into the shadow map in the last frame.</summary>
    public int LastShadowCasters { get; private set; }

    /// <summary>Average milliseconds per frame spent culling, sorting and building draw lists.</summary>
    public double AveragePrepareMilliseconds => Frames == 0 ? 0 : _prepareTotalMs / Frames;

    /// <summary>The longest draw preparation of a frame, milliseconds.</summary>
    public double MaxPrepareMilliseconds => _prepareMaxMs;

    /// <summary>Seconds of wall time from the first to the last frame drawn.</summary>
    public double WallSeconds { get; internal set; }

    /// <summary>Frames per second of wall time over the run.</summary>
    public double FramesPerSecond => WallSeconds > 0 ? (Frames - 1) / WallSeconds : 0;

    internal void Record(double prepareMs, int drawCalls, int shadowCasters)
    {
        Frames++;
        _prepareTotalMs += prepareMs;
        _prepareMaxMs = Math.Max(_prepareMaxMs, prepareMs);
        LastDrawCalls = drawCalls;
        LastShadowCasters = shadowCasters;
    }

    public override string ToString() =>
        $"{Frames} frames, {FramesPerSecond:0.0} fps, draw preparation {AveragePrepareMilliseconds:0.000} ms average ({MaxPrepareMilliseconds:0.000} ms max), {LastDrawCalls} draw calls, {LastShadowCasters} shadow casters";
}
