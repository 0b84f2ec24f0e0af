using BenchmarkDotNet.Attributes;
using Koban.Engine.Hosting;

namespace Koban.Bench.Shooter;

/// <summary>
/// One headless frame of "Range" (no drawing): with the player standing, with the player walking a circle (forward
/// held, turning on the stick), and with the player removed. The difference to "None" is what the player's
/// components (input, movement with its probes and sweeps, weapons with bob and recoil, jetpack, the four weapons
/// and their feedback) cost in a frame.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmark
{
    private RangeLevel _level = null!;

    [Params("None", "Standing", "Walking")]
    public string Player { get; set; } = "Standing";

    [GlobalSetup]
    public void Setup()
    {
        _level = new RangeLevel();
        _level.Step(60);
        switch (Player)
        {
            case "None":
                _level.World.Destroy(_level.Player);
                break;
            case "Walking":
                _level.Input.SetAxis("Vertical", 1f);
                _level.Input.SetAxis("Look X", 0.5f);
                break;
        }
        // Past the raise of the first weapon and into a steady walk.
        _level.Step(120);
    }

    [Benchmark]
    public void Frame() => _level.World.Step(HeadlessRunner.DefaultFixedDelta);

    [GlobalCleanup]
    public void Cleanup() => _level.Close();
}
