using System.Security.Cryptography;
using Koban.Desktop;
using Koban.Engine;
using Koban.Engine.Hosting;
using Koban.Game.Scenes;

namespace Koban.App;

/// <summary>The executable's logic, callable in-process: parse the options, build the world, run it, clean up.</summary>
public static class App
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadOptions = 2;

    /// <summary>Runs the game with <paramref name="args"/>; returns the process exit code.</summary>
    /// <param name="cancel">Ends a headless run after the current frame, as if the game had quit.</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken cancel = default) =>
        Run(args, stdout, stderr, DesktopHost.Run, null, cancel);

    /// <summary>Runs the game, then lets the embedded service finish its stop before the process ends.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter stdout, TextWriter stderr, CancellationToken cancel = default)
    {
        var stopped = Task.CompletedTask;
        var exit = Run(args, stdout, stderr, DesktopHost.Run, t => stopped = t, cancel);
        await stopped.ConfigureAwait(false);
        return exit;
    }

    /// <summary>Runs the game, with <paramref name="window"/> standing for the window host.</summary>
    /// <param name="stopping">Given the embedded service's stop as the run ends (complete without one).</param>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<World, DesktopOptions, int> window,
        Action<Task>? stopping = null, CancellationToken cancel = default)
    {
        if (!OptionParser.TryParse(args, out var options, out var error)) return BadOptions(stderr, error);
        if (options.Help)
        {
            stdout.Write(OptionParser.HelpText());
            return ExitOk;
        }
        if (options.Headless && options.Screenshots.Count > 0)
            return BadOptions(stderr, "--screenshot needs the window; leave out --headless");

        if (options is { InputFile: { } inputFile, RecordFile: { } recordFile } && Path.GetFullPath(inputFile) == Path.GetFullPath(recordFile))
            return BadOptions(stderr, "--record names the --input file; recording would overwrite what is being replayed");
        if (SubsystemHooks.LoadInput(options, out var script) is { } inputError) return BadOptions(stderr, inputError);
        // A recording cut short (no "end" line) cannot drive a run that goes past it: said before anything is started or written.
        if (script is { IsRecording: true, EndFrame: null } && options.Headless && (options.Frames ?? long.MaxValue) > script.TimedFrames)
            return ReplayEndsEarly(stderr, options, script.EndsBefore(script.TimedFrames + 1));
        var seed = SeedFor(options, script);
        var world = new World(new WorldOptions
        {
            Seed = seed,
            DataDirectory = options.DataDirectory,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Headless = options.Headless,
        });
        SceneCatalog.RegisterAll(world);
        if (!world.Scenes.IsRegistered(options.Scene))
            return BadOptions(stderr, $"--scene: no scene named '{options.Scene}'; known scenes: {string.Join(", ", SceneCatalog.Names(world))}");
        StreamWriter? logFile = null;
        if (options.LogFile is { } logPath)
        {
            try
            {
                logFile = new StreamWriter(logPath, append: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return BadOptions(stderr, $"--log: cannot write '{logPath}': {e.Message}");
            }
        }
        BackendHosting? backend = null;
        var files = new RunFiles();
        var discard = false;
        try
        {
            if (SubsystemHooks.Apply(world, options, script, files) is { } hookError) return BadOptions(stderr, hookError);
            if (!BackendHosting.TryResolveUrl(options, Environment.GetEnvironmentVariable, out var backendUrl, out var urlError))
                return BadOptions(stderr, urlError);
            world.Log.AddSink(stdout);
            if (logFile is not null) world.Log.AddSink(logFile);
            backend = BackendHosting.Start(world, backendUrl);
            return RunWorld(world, options, new RunContext(window, script, files), stderr, out discard, cancel);
        }
        finally
        {
            backend?.Dispose();
            stopping?.Invoke(backend?.Stopped ?? Task.CompletedTask);
            files.Finish(world, discard);
            world.Log.RemoveSink(stdout);
            if (logFile is not null)
            {
                world.Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    /// <summary>
    /// The given seed; without one, the seed a replayed recording ran with, else 0 for headless runs (tests repeat) and a
    /// fresh one from the system's entropy for the window, so players do not all see the same game. The start line logs it.
    /// </summary>
    private static ulong SeedFor(LaunchOptions options, ScriptedInputDevice? script) =>
        options.Seed ?? script?.RecordedSeed ?? (options.Headless ? 0UL : BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong))));

    /// <summary>What a run is handed besides its options: the window host, the <c>--input</c> script and the files it writes.</summary>
    private readonly record struct RunContext(Func<World, DesktopOptions, int> Window, ScriptedInputDevice? Script, RunFiles Files);

    /// <summary>Runs the world and writes what it produced; <paramref name="discard"/> says a replay ended early and nothing is to be kept.</summary>
    private static int RunWorld(World world, LaunchOptions options, RunContext run, TextWriter stderr, out bool discard, CancellationToken cancel)
    {
        int exit;
        discard = false;
        try
        {
            var seed = world.Random.Seed;
            var drawn = options.Seed is not null ? ""
                : run.Script?.RecordedSeed is not null ? " (the recording's)"
                : options.Headless ? "" : $" (drawn at random; --seed {seed} uses it again)";
            world.Log.Info($"Starting '{options.Scene}' {(options.Headless ? "headless" : "in the window")}, seed {seed}{drawn}, screen {options.Width}x{options.Height}.");
            world.Scenes.LoadNow(options.Scene);
            if (options.Headless)
            {
                run.Files.Recorder?.Attach();
                var runner = new HeadlessRunner(world, options.FixedDelta ?? HeadlessRunner.DefaultFixedDelta)
                {
                    Replay = run.Script is { IsRecording: true } ? run.Script : null,
                };
                var frames = runner.Run(options.Frames, cancel);
                world.Log.Info($"Stopped after {frames} frames ({world.Clock.Time:0.###} s of game time).");
                exit = AppLifetime.Of(world).ExitCode;
            }
            else
            {
                exit = run.Window(world, new DesktopOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    FrameCap = options.NoFrameCap ? 0 : 60,
                    Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
                    FixedDelta = options.FixedDelta,
                    Screenshots = [.. options.Screenshots.Select(s => (s.Frame, s.Path))],
                    Recorder = run.Files.Recorder,
                });
            }
        }
        catch (InputScriptException e)
        {
            // The replayed recording ends before the run does: what the run did so far is not the recorded session's.
            discard = true;
            return ReplayEndsEarly(stderr, options, e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Error($"The run failed: {e.GetType().Name}: {e.Message}");
            exit = ExitFailed;
        }
        if (FrameTimings.Of(world) is { } timings) world.Log.Info(timings.Summary());
        try
        {
            AppLifetime.Of(world).NotifyExiting();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Error($"Ending the run failed: {e.GetType().Name}: {e.Message}");
        }
        // What the run produced is kept even when it failed.
        if (!world.Device.Prefs.Save() && exit == ExitOk) exit = ExitFailed;
        if (options.DumpFile is { } dump)
        {
            try
            {
                StateDump.WriteFile(world, dump);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"koban: --dump: cannot write '{dump}': {e.Message}");
                if (exit == ExitOk) exit = ExitFailed;
            }
        }
        return exit;
    }

    private static int ReplayEndsEarly(TextWriter stderr, LaunchOptions options, InputScriptException e)
    {
        stderr.WriteLine($"koban: --input: '{options.InputFile}': {e.Message}");
        return ExitBadOptions;
    }

    private static int BadOptions(TextWriter stderr, string message)
    {
        stderr.WriteLine($"koban: {message}");
        stderr.WriteLine("Run with --help to list the options.");
        return ExitBadOptions;
    }
}
