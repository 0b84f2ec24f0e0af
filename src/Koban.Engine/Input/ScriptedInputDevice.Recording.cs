using System.Numerics;
using System.Text.Json;

namespace Koban.Engine;

public sealed partial class ScriptedInputDevice
{
    private const string TimeKind = "time";
    private const string SeedKind = "seed";
    private const string ScreenKind = "screen";
    private const string CursorFreedKind = "cursorFreed";
    private const string EndKind = "end";

    private readonly Dictionary<long, float> _frameTimes = [];
    private readonly Dictionary<long, (int Width, int Height)> _screenChanges = [];
    private readonly Dictionary<long, bool> _cursorFreedChanges = [];
    private Vector2? _screen;

    /// <summary>Lines in the script (blank ones included); a recording that ends early is reported one line past them.</summary>
    public int LineCount { get; private set; }

    /// <summary>Whether the script is a recording: it gives frames their times (<c>"time"</c> events).</summary>
    public bool IsRecording => _frameTimes.Count > 0 || EndFrame is not null;

    /// <summary>The seed the recorded run used (<c>"seed"</c>), or null.</summary>
    public ulong? RecordedSeed { get; private set; }

    /// <summary>The last frame of the recorded run (<c>"end"</c>), or null when the recording stops without one (cut short).</summary>
    public long? EndFrame { get; private set; }

    /// <summary>Frames from the first on that all have a time: a replay can run this many before the recording runs out.</summary>
    public long TimedFrames
    {
        get
        {
            long n = 0;
            while (_frameTimes.ContainsKey(n + 1)) n++;
            return n;
        }
    }

    /// <summary>The error for a replay that reaches <paramref name="frame"/> with no time for it: the file ends early.</summary>
    public InputScriptException EndsBefore(long frame) =>
        new(LineCount + 1, $"the recording ends before frame {frame} (no \"time\" event for it)");

    /// <summary>The unscaled seconds the recorded run gave frame <paramref name="frame"/> (the first frame is 1).</summary>
    public bool TryGetFrameTime(long frame, out float seconds) => _frameTimes.TryGetValue(frame, out seconds);

    /// <summary>The screen size in pixels the recorded run changed to at the start of frame <paramref name="frame"/>.</summary>
    public bool TryGetScreenChange(long frame, out (int Width, int Height) size) => _screenChanges.TryGetValue(frame, out size);

    /// <summary>Whether the player had freed the cursor (in the window) at the start of frame <paramref name="frame"/>, when that changed then.</summary>
    public bool TryGetCursorFreedChange(long frame, out bool freed) => _cursorFreedChanges.TryGetValue(frame, out freed);

    /// <summary>Reads an event only a recording has; false for the input events.</summary>
    private bool ParseRecordingEvent(string kind, JsonElement value, long frame, int n)
    {
        // Frame 0 acts with frame 1, as input events do.
        var at = Math.Max(frame, 1);
        switch (kind)
        {
            case TimeKind:
                var seconds = Number(value, kind, n);
                if (seconds < 0f) throw new InputScriptException(n, $"\"time\" must be 0 or more seconds, not {value.GetRawText()}");
                if (!_frameTimes.TryAdd(at, seconds)) throw new InputScriptException(n, $"frame {at} has a second \"time\"");
                return true;
            case SeedKind:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetUInt64(out var seed))
                    throw new InputScriptException(n, $"\"seed\" must be a whole number from 0 to {ulong.MaxValue}, not {value.GetRawText()}");
                if (RecordedSeed is not null) throw new InputScriptException(n, "a second \"seed\"");
                RecordedSeed = seed;
                return true;
            case ScreenKind:
                var size = ScreenSize(value, n);
                _screenChanges[at] = size;
                Schedule(frame, d => d._screen = new Vector2(size.Width, size.Height));
                return true;
            case CursorFreedKind:
                _cursorFreedChanges[at] = Bool(value, kind, n);
                return true;
            case EndKind:
                if (value.ValueKind != JsonValueKind.True) throw new InputScriptException(n, $"\"end\" must be true, not {value.GetRawText()}");
                if (EndFrame is not null) throw new InputScriptException(n, "a second \"end\"");
                EndFrame = frame;
                return true;
            default:
                return false;
        }
    }

    private static (int Width, int Height) ScreenSize(JsonElement e, int n)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[0].TryGetInt32(out var w) && w > 0
            && e[1].ValueKind == JsonValueKind.Number && e[1].TryGetInt32(out var h) && h > 0)
            return (w, h);
        throw new InputScriptException(n, $"\"screen\" must be an array of two positive whole numbers of pixels, not {e.GetRawText()}");
    }
}
