/*
 * Measures loudness by recording the mixer's output to a WAV file and searching its samples for
 * the peak. PeakDbfs does one whole measurement with a game of its own, and the catch test
 * compares two of them, a catch against the game-over tune. A separate test checks which object
 * carries the listener.
 */
using System.Buffers.Binary;
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Game.Scenes;
using Xunit.Abstractions;

namespace Koban.Game.Tests.Catch;

/// <summary>How loud the catch game's sounds come out of the mixer, as a player hears them.</summary>
[Collection(CatchCollection.Name)]
public sealed class CatchSoundLevelTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case has a folder of its own,
    /// removed by Dispose with the recordings in it.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("koban-levels-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Theory]
    [InlineData(ItemKind.Ball, -2f)]
    [InlineData(ItemKind.Ball, 1.5f)]
    [InlineData(ItemKind.Koban, 0f)]
    [InlineData(ItemKind.Koban, -1.5f)]
    [InlineData(ItemKind.Neko, 0f)]
    [InlineData(ItemKind.Kisi, 1f)]
    public void A_catch_anywhere_on_the_tray_is_about_as_loud_as_the_game_over_tune(ItemKind kind, float offset)
    {
        var tune = PeakDbfs(game => game.Open("GameOverScene"), seconds: 1.6f);
        // The tray stands off centre, so a level that depended on the distance to the scene's
        // middle would show up.
        var paddleX = 3f;
        var caught = PeakDbfs(game =>
        {
            game.Open("MainScene");
            var templates = game.StopSpawners();
            game.Host.Input.SetPointer(game.PointerOver(paddleX));
            game.Host.Input.SetPrimary(true);
            game.Host.Step();
            game.World.Spawn(templates[kind], new Vector3(paddleX + offset, MainScene.PaddleY, MainScene.PaddleZ + 2.5f), Quaternion.Identity);
        }, seconds: 2f);

        output.WriteLine($"{kind} caught {offset:+0.0;-0.0;0} from the tray's middle: peak {caught:0.0} dBFS; game-over tune {tune:0.0} dBFS");
        // 6 dB is about a factor of two, so the catch may peak between half and twice the tune's
        // amplitude.
        Assert.InRange(caught, tune - 6f, tune + 6f);
    }

    [Theory]
    [InlineData("StartScene", "Main Camera")]
    [InlineData("MainScene", "Paddle")]
    [InlineData("GameOverScene", "Main Camera")]
    [InlineData("Description", "Main Camera")]
    public void Every_screen_hears_through_one_listener_where_the_player_is(string scene, string ears)
    {
        using var game = new CatchGame();
        game.Open(scene);
        var listener = Assert.Single(game.World.FindAll<AudioListener>());
        Assert.Equal(ears, listener.SceneObject.Name);
        Assert.Same(listener, game.World.Audio.Listener);
    }

    /// <summary>The loudest sample of what the mixer renders over <paramref name="seconds"/> after <paramref name="start"/>, in dBFS.</summary>
    private float PeakDbfs(Action<CatchGame> start, float seconds)
    {
        // One test records twice into the same folder, so each file needs its own name.
        var wav = Path.Combine(m_Folder, $"{Guid.NewGuid():N}.wav");
        using (var game = new CatchGame())
        {
            // Recording starts before the action, so sounds made while the scene opens are
            // included.
            game.World.Audio.StartRecording(wav);
            start(game);
            game.Host.StepSeconds(seconds);
            game.World.Audio.StopRecording();
        }
        var bytes = File.ReadAllBytes(wav);
        // The recorder writes a plain 44-byte header, then 16-bit samples.
        var peak = 0;
        // The cast to int comes before Abs, which would throw for -32768 as a 16-bit value. The
        // loop's bound skips an odd last byte.
        for (var at = 44; at + 1 < bytes.Length; at += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at))));
        // Full scale, 32768, gives 0 dBFS and 16384 about -6. Silence counts as a peak of 1, about
        // -90, because the logarithm of zero is minus infinity.
        return 20f * MathF.Log10(Math.Max(peak, 1) / 32768f);
    }
}
