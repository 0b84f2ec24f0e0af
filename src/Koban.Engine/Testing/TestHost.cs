namespace Koban.Engine.Testing;

/// <summary>
/// A headless world for tests and benchmarks: build a scene in code, step frames at a fixed delta, inspect
/// objects. Each host owns a fresh temporary data folder that is deleted on dispose.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsDataDirectory;

    public TestHost(ulong seed = 1, float fixedDelta = 1f / 60f, bool rethrowErrors = true, string? dataDirectory = null,
        int screenWidth = 1280, int screenHeight = 720)
    {
        FixedDelta = fixedDelta;
        _ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("koban-test-").FullName;
        World = new World(new WorldOptions
        {
            Seed = seed,
            RethrowErrors = rethrowErrors,
            DataDirectory = DataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        Input = new ScriptedInputDevice();
        World.Input.Device = Input;
    }

    /// <summary>Scripted keys, buttons, axes and pointer fed to the world every frame.</summary>
    public ScriptedInputDevice Input { get; }

    public World World { get; }

    public float FixedDelta { get; }

    public string DataDirectory { get; }

    /// <summary>Replaces the loaded scenes with one built by <paramref name="build"/>.</summary>
    public Scene Load(string name, Action<Scene> build) => World.Scenes.LoadWith(name, SceneLoadMode.Replace, build);

    /// <summary>Loads a registered scene at once.</summary>
    public Scene Load(string name) => World.Scenes.LoadNow(name);

    /// <summary>Creates an object in the active scene carrying a new component of type <typeparamref name="T"/>.</summary>
    public T Add<T>(string objectName = "Object") where T : Component, new() => World.CreateObject(objectName).Add<T>();

    public void Step(int frames = 1) => World.Run(frames, FixedDelta);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FixedDelta - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        if (!_ownsDataDirectory) return;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open elsewhere; the temp folder is cleaned by the system.
        }
    }
}
