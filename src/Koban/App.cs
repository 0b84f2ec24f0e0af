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
        Run(args, stdout, stderr, DesktopHost.Run, cancel);

    /// <summary>Runs the game, with <paramref name="window"/> standing for the window host.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<World, DesktopOptions, int> window, CancellationToken cancel = default)
    {
        if (!OptionParser.TryParse(args, out var options, out var error)) return BadOptions(stderr, error);
        if (options.Help)
        {
            stdout.Write(OptionParser.HelpText());
            return ExitOk;
        }
        if (options.Headless && options.Screenshots.Count > 0)
            return BadOptions(stderr, "--screenshot needs the window; leave out --headless");

        var seed = SeedFor(options);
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
        try
        {
            if (SubsystemHooks.Apply(world, options) is { } hookError) return BadOptions(stderr, hookError);
            if (!BackendHosting.TryResolveUrl(options, Environment.GetEnvironmentVariable, out var backendUrl, out var urlError))
                return BadOptions(stderr, urlError);
            world.Log.AddSink(stdout);
            if (logFile is not null) world.Log.AddSink(logFile);
            backend = BackendHosting.Start(world, backendUrl);
            return RunWorld(world, options, window, stderr, cancel);
        }
        finally
        {
            backend?.Dispose();
            // Finishes the audio file's header when recording ran.
            world.Audio.StopRecording();
            world.Log.RemoveSink(stdout);
            if (logFile is not null)
            {
                world.Log.RemoveSink(logFile);
                logFile.Dispose();
            }
        }
    }

    /// <summary>
    /// The given seed; without one, 0 for headless runs (tests and replays repeat) and a fresh one from the system's
    /// entropy for the window, so players do not all see the same game. The start line logs it either way.
    /// </summary>
    private static ulong SeedFor(LaunchOptions options) =>
        options.Seed ?? (options.Headless ? 0UL : BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong))));

    private static int RunWorld(World world, LaunchOptions options, Func<World, DesktopOptions, int> window, TextWriter stderr, CancellationToken cancel)
    {
        int exit;
        try
        {
            var seed = world.Random.Seed;
            var drawn = options.Seed is null && !options.Headless ? $" (drawn at random; --seed {seed} uses it again)" : "";
            world.Log.Info($"Starting '{options.Scene}' {(options.Headless ? "headless" : "in the window")}, seed {seed}{drawn}, screen {options.Width}x{options.Height}.");
            world.Scenes.LoadNow(options.Scene);
            if (options.Headless)
            {
                var frames = new HeadlessRunner(world, options.FixedDelta ?? HeadlessRunner.DefaultFixedDelta).Run(options.Frames, cancel);
                world.Log.Info($"Stopped after {frames} frames ({world.Clock.Time:0.###} s of game time).");
                exit = AppLifetime.Of(world).ExitCode;
            }
            else
            {
                exit = window(world, new DesktopOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    FrameCap = options.NoFrameCap ? 0 : 60,
                    Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
                    FixedDelta = options.FixedDelta,
                    Screenshots = [.. options.Screenshots.Select(s => (s.Frame, s.Path))],
                });
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Error($"The run failed: {e.GetType().Name}: {e.Message}");
            exit = ExitFailed;
        }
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

    private static int BadOptions(TextWriter stderr, string message)
    {
        stderr.WriteLine($"koban: {message}");
        stderr.WriteLine("Run with --help to list the options.");
        return ExitBadOptions;
    }
}
