using System.Diagnostics;
using Koban.Desktop.Audio;
using Koban.Desktop.Input;
using Koban.Desktop.Rendering;
using Koban.Desktop.Text;
using Koban.Engine;
using Koban.Engine.Hosting;
using Raylib_cs;

namespace Koban.Desktop;

/// <summary>
/// Runs a world in a native window until the window closes, the game asks to quit or the frame limit is reached.
/// The window feeds the world's input, draws each frame through <see cref="RaylibRenderer"/>, keeps the world's
/// screen size in step with the window, and plays the world's audio.
/// </summary>
public static class DesktopHost
{
    /// <summary>Longest real-time step a frame may take, so a stall (a dragged window) does not jump the game.</summary>
    public const float MaxRealTimeDelta = 0.25f;

    /// <summary>
    /// Opens the window and runs the frame loop on the calling thread; returns the process exit code: 0, the code
    /// the game asked for when it quit, or 1 when the window could not open or a screenshot could not be written.
    /// </summary>
    public static int Run(World world, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 1 || options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), "The window needs a positive size.");
        ArgumentOutOfRangeException.ThrowIfNegative(options.FrameCap);
        ArgumentOutOfRangeException.ThrowIfNegative(options.Frames);
        if (options.FixedDelta is { } fixedDelta && !(fixedDelta > 0f)) throw new ArgumentOutOfRangeException(nameof(options), fixedDelta, "A fixed delta must be positive.");
        if (!HasDisplay())
        {
            world.Log.Error("No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run headless or under a display server such as Xvfb.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            // Seen under a busy virtual display after an earlier window in the same process: a second try succeeds.
            world.Log.Warning("The window did not open; trying once more.");
            Thread.Sleep(200);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("The window could not be opened (an OpenGL 3.3 driver is needed; LIBGL_ALWAYS_SOFTWARE=1 selects Mesa's software one).");
            return 1;
        }
        var previousRenderer = world.Renderer;
        var previousDevice = world.Input.Device;
        var ownDrawers = FindOverlayDrawers().ToList();
        RaylibRenderer? renderer = null;
        RaylibAudioOutput? audio = null;
        try
        {
            // Escape belongs to the game (it frees the cursor); closing the window is the way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(160, 90);
            Raylib.SetTargetFPS(options.FrameCap);
            world.Device.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer = new RaylibRenderer(world.Log, new TextRenderer(world.Log), ownDrawers.Concat(options.OverlayDrawers), options.Statistics);
            // A scene that asks for frame figures has its drawing timed apart from the rest of the step.
            world.Renderer = FrameTimings.Of(world)?.TimeDrawing(renderer) ?? renderer;
            // A device set before the run (scripted input from a file) keeps feeding the world; otherwise the window does.
            world.Input.Device ??= new RaylibInputDevice();
            options.Recorder?.Attach();
            if (options.Audio) audio = RaylibAudioOutput.Start(world);
            return Loop(world, options, renderer, audio);
        }
        finally
        {
            audio?.Stop();
            world.Renderer = previousRenderer;
            world.Input.Device = previousDevice;
            renderer?.Dispose();
            // The drawers this run made may hold textures, which must go while the window's context lives.
            foreach (var d in ownDrawers.OfType<IDisposable>()) d.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static int Loop(World world, DesktopOptions options, RaylibRenderer renderer, RaylibAudioOutput? audio)
    {
        var lifetime = AppLifetime.Of(world);
        var shots = options.Screenshots.ToLookup(static s => s.Frame, static s => Path.GetFullPath(s.Path));
        var cursor = new CursorState();
        var wall = new Stopwatch();
        var timings = FrameTimings.Of(world);
        long frame = 0;
        while (!Raylib.WindowShouldClose() && !lifetime.QuitRequested)
        {
            if (Raylib.IsWindowResized()) world.Device.Screen.Resize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            frame++;
            renderer.PendingScreenshots.AddRange(shots[frame]);
            var dt = options.FixedDelta ?? Math.Min(Raylib.GetFrameTime(), MaxRealTimeDelta);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            if (timings is not null) timings.Step(world, dt);
            else world.Step(dt);
            // After the step, so the sounds this frame started are in the mix handed to the device.
            audio?.Pump();
            if (frame == 1) wall.Start();
            CursorLock.Update(world);
            cursor.Apply(world.Input);
            renderer.Statistics.RecordFrameAllocation(GC.GetAllocatedBytesForCurrentThread() - allocated);
            if (options.Frames > 0 && frame >= options.Frames) break;
        }
        renderer.Statistics.WallSeconds = wall.Elapsed.TotalSeconds;
        world.Log.Info($"Window run: {renderer.Statistics}.");
        var exit = lifetime.QuitRequested ? lifetime.ExitCode : 0;
        foreach (var missed in options.Screenshots.Where(s => s.Frame > frame))
        {
            world.Log.Error($"No screenshot for frame {missed.Frame}: the run ended after {frame} frames.");
            exit = exit == 0 ? 1 : exit;
        }
        foreach (var failed in renderer.FailedScreenshots)
        {
            world.Log.Error($"The screenshot '{failed}' could not be written.");
            exit = exit == 0 ? 1 : exit;
        }
        return exit;
    }

    /// <summary>The overlay drawers of this assembly, one instance each, in type-name order.</summary>
    private static IEnumerable<IOverlayDrawer> FindOverlayDrawers() =>
        typeof(DesktopHost).Assembly.GetTypes()
            .Where(static t => typeof(IOverlayDrawer).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(static t => t.FullName, StringComparer.Ordinal)
            .Select(static t => (IOverlayDrawer)Activator.CreateInstance(t)!);

    private static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Brings the system cursor in line with the input model's lock and visibility, changing it only when they change.
    /// Locked: captured and hidden, with relative motion (Raylib's mouse delta keeps coming); unlocked: shown or hidden.
    /// </summary>
    private sealed class CursorState
    {
        private bool? _locked;
        private bool? _visible;

        public void Apply(Engine.Input input)
        {
            var lockChanged = _locked != input.CursorLocked;
            if (!lockChanged && _visible == input.CursorVisible) return;
            if (lockChanged)
            {
                if (input.CursorLocked) Raylib.DisableCursor();
                else if (_locked == true) Raylib.EnableCursor();
            }
            if (!input.CursorLocked)
            {
                if (input.CursorVisible) Raylib.ShowCursor();
                else Raylib.HideCursor();
            }
            _locked = input.CursorLocked;
            _visible = input.CursorVisible;
        }
    }
}
