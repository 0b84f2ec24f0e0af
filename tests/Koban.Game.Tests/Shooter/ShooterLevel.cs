using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Engine.Testing;
using Koban.Game.Assets;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Shooter;

/// <summary>
/// A shooter level for tests: the managers every level holds, flat floor (top at y = 0) and, unless asked otherwise,
/// the player at the origin facing +z; frames stepped at 1/60 s with scripted input. Extra geometry goes in through
/// <c>build</c>; <see cref="Range"/> opens the real "Range" scene instead.
/// </summary>
internal sealed class ShooterLevel : IDisposable
{
    public const float Dt = 1f / 60f;

    private ShooterLevel(TestHost host) => Host = host;

    public TestHost Host { get; }

    public World World => Host.World;

    public ScriptedInputDevice Input => Host.Input;

    public SceneObject Player => World.FindObjectsTagged(ShooterPlayer.PlayerTag).Single();

    public PlayerCharacterController Controller => Player.Get<PlayerCharacterController>()!;

    public PlayerInputHandler Handler => Player.Get<PlayerInputHandler>()!;

    public PlayerWeaponsManager Weapons => Player.Get<PlayerWeaponsManager>()!;

    public Jetpack Jetpack => Player.Get<Jetpack>()!;

    public Health Health => Player.Get<Health>()!;

    public CharacterBody Body => Player.Get<CharacterBody>()!;

    public Vector3 Position => Player.Transform.Position;

    /// <summary>
    /// A level of floor, extra geometry from <paramref name="build"/>, and the player with <paramref name="weapons"/> (none: no player),
    /// loaded after <paramref name="framesBefore"/> frames of an empty world (the game clock starts at 0), with its device data in <paramref name="dataDirectory"/> (a fresh one when null).
    /// </summary>
    public static ShooterLevel Create(Action<Scene>? build = null, Func<World, IEnumerable<WeaponController>>? weapons = null,
        bool withPlayer = true, ulong seed = 1, int framesBefore = 0, string? dataDirectory = null)
    {
        var level = new ShooterLevel(new TestHost(seed, Dt, dataDirectory: dataDirectory));
        level.Step(framesBefore);
        level.Host.Load("Test Level", scene =>
        {
            scene.CreateObject("Game Flow").Add<GameFlowManager>();
            scene.CreateObject("Actors").Add<ActorsManager>();
            scene.CreateObject("Audio Manager").Add<AudioManager>().audioMixers = [ShooterMixer.Create()];
            Box(scene, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f));
            build?.Invoke(scene);
            if (withPlayer) ShooterPlayer.Create(scene, Vector3.Zero, 0f, weapons?.Invoke(scene.World) ?? []);
        });
        return level;
    }

    /// <summary>The real "Range" scene, opened as the game opens it.</summary>
    public static ShooterLevel Range(ulong seed = 1)
    {
        var level = new ShooterLevel(new TestHost(seed, Dt));
        SceneCatalog.RegisterAll(level.World);
        level.World.Scenes.LoadNow(RangeScene.SceneName);
        return level;
    }

    /// <summary>A solid box of level geometry.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 centre, Vector3 size, Vector3? euler = null)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        if (euler is { } e) o.Transform.EulerAngles = e;
        o.Add<BoxCollider>();
        return o;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Starts the end of the level as the game flow does when a level is won or lost.</summary>
    public void BeginEnding() =>
        typeof(GameFlowManager).GetProperty(nameof(GameFlowManager.gameIsEnding))!.SetValue(World.FindFirst<GameFlowManager>(), true);

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test when it never does.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.True(condition(), $"The condition did not hold within {maxFrames} frames.");
        return maxFrames;
    }

    public void Dispose() => Host.Dispose();
}
