using System.Diagnostics;
using System.Globalization;

namespace Koban.Engine.Hosting;

/// <summary>
/// Frame time figures of a run, for a scene that asks for them (<see cref="Enable"/>): the hosts time every frame's step,
/// the drawing within it (in the window) and the bytes it allocated on the main thread apart from template copies
/// (<see cref="World.CopyAllocatedBytes"/>). The first <see cref="WarmUpFrames"/> frames (JIT, first uploads, the level
/// filling up) are left out. <see cref="Summary"/> gives mean, 99th percentile and worst in milliseconds.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Frames left out at the start of a run unless <see cref="Enable"/> says otherwise.</summary>
    public const int DefaultWarmUpFrames = 120;

    private readonly FrameSamples _simulation = new();
    private readonly FrameSamples _drawing = new();
    private long _frames;
    private long _steadyBytes;
    private long _steadyCopyBytes;
    private long _maxFrameBytes;
    private long _allocatingFrames;
    private long _drawStart;
    private double _drawMs;
    private string? _gaugeName;
    private Func<int>? _gauge;
    private long _gaugeSum;
    private int _gaugeMax;

    private FrameTimings(int warmUpFrames) => WarmUpFrames = warmUpFrames;

    /// <summary>Frames left out at the start.</summary>
    public int WarmUpFrames { get; }

    /// <summary>Frames timed after the warm-up.</summary>
    public int SteadyFrames { get; private set; }

    /// <summary>Whether any timed frame was drawn (a window run).</summary>
    public bool Drawn { get; private set; }

    /// <summary>Bytes a steady frame allocated on the main thread on average, not counting template copies.</summary>
    public double BytesPerSteadyFrame => SteadyFrames == 0 ? 0 : (double)_steadyBytes / SteadyFrames;

    /// <summary>Bytes template copies allocated per steady frame on average.</summary>
    public double CopyBytesPerSteadyFrame => SteadyFrames == 0 ? 0 : (double)_steadyCopyBytes / SteadyFrames;

    /// <summary>Turns the figures on for <paramref name="world"/>'s runs; the same instance when already on.</summary>
    public static FrameTimings Enable(World world, int warmUpFrames = DefaultWarmUpFrames)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegative(warmUpFrames);
        if (Of(world) is { } on) return on;
        var made = new FrameTimings(warmUpFrames);
        world.Services.Add(made);
        return made;
    }

    /// <summary>The world's figures, or null when no scene asked for them.</summary>
    public static FrameTimings? Of(World world) => world.Services.Find<FrameTimings>();

    /// <summary>
    /// Samples <paramref name="sample"/> after every steady frame and adds its mean and maximum to <see cref="Summary"/>
    /// as <paramref name="name"/> (what a stress scene keeps up, e.g. its rounds in flight); the one gauge replaces any earlier.
    /// </summary>
    public void Gauge(string name, Func<int> sample)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(sample);
        (_gaugeName, _gauge, _gaugeSum, _gaugeMax) = (name, sample, 0, 0);
    }

    /// <summary>The gauge's mean and maximum over the steady frames (0 without a gauge).</summary>
    public (double Mean, int Max) GaugeFigures => SteadyFrames == 0 ? (0, 0) : ((double)_gaugeSum / SteadyFrames, _gaugeMax);

    /// <summary>Steps <paramref name="world"/> one frame, timing it.</summary>
    public void Step(World world, float unscaledDelta)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var copies = world.CopyAllocatedBytes;
        var start = Stopwatch.GetTimestamp();
        _drawMs = 0;
        world.Step(unscaledDelta);
        var stepMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var copyBytes = world.CopyAllocatedBytes - copies;
        Record(stepMs - _drawMs, _drawMs, GC.GetAllocatedBytesForCurrentThread() - bytes - copyBytes, copyBytes);
    }

    /// <summary>Wraps the renderer so that its share of each timed step counts as drawing.</summary>
    public IFrameRenderer TimeDrawing(IFrameRenderer renderer) => new TimedRenderer(this, renderer);

    private void Record(double simulationMs, double drawMs, long bytes, long copyBytes)
    {
        _frames++;
        if (_frames <= WarmUpFrames) return;
        _simulation.Add(simulationMs);
        _drawing.Add(drawMs);
        SteadyFrames++;
        _steadyBytes += bytes;
        _steadyCopyBytes += copyBytes;
        _maxFrameBytes = Math.Max(_maxFrameBytes, bytes);
        if (bytes > 0) _allocatingFrames++;
        if (_gauge is null) return;
        var gauge = _gauge();
        _gaugeSum += gauge;
        _gaugeMax = Math.Max(_gaugeMax, gauge);
    }

    /// <summary>Mean, 99th percentile and worst of the simulation's steady frames, milliseconds.</summary>
    public (double Mean, double P99, double Worst) Simulation => _simulation.Figures();

    /// <summary>Mean, 99th percentile and worst of the drawing's steady frames, milliseconds (0 headless).</summary>
    public (double Mean, double P99, double Worst) Drawing => _drawing.Figures();

    /// <summary>One line with the figures, for the end of a run.</summary>
    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        if (SteadyFrames == 0) return $"Frame times: none after the {WarmUpFrames} warm-up frames.";
        var (mean, p99, worst) = Simulation;
        var line = string.Format(inv, "Frame times over {0} steady frames (after {1} warm-up): simulation mean {2:0.000} ms, p99 {3:0.000} ms, worst {4:0.000} ms",
            SteadyFrames, WarmUpFrames, mean, p99, worst);
        if (Drawn)
        {
            var (dMean, dP99, dWorst) = Drawing;
            line += string.Format(inv, "; drawing mean {0:0.000} ms, p99 {1:0.000} ms, worst {2:0.000} ms", dMean, dP99, dWorst);
        }
        if (_gaugeName is not null)
        {
            var (gMean, gMax) = GaugeFigures;
            line += string.Format(inv, "; {0} mean {1:0}, max {2}", _gaugeName, gMean, gMax);
        }
        return line + string.Format(inv, "; allocated {0:0.#} B per steady frame besides template copies ({1} B worst, {2} of {3} frames allocating), copies {4:0.#} B per frame.",
            BytesPerSteadyFrame, _maxFrameBytes, _allocatingFrames, SteadyFrames, CopyBytesPerSteadyFrame);
    }

    private sealed class TimedRenderer(FrameTimings timings, IFrameRenderer inner) : IFrameRenderer
    {
        public void Render(World world)
        {
            timings._drawStart = Stopwatch.GetTimestamp();
            inner.Render(world);
            timings._drawMs += Stopwatch.GetElapsedTime(timings._drawStart).TotalMilliseconds;
            timings.Drawn = true;
        }
    }
}
