/*
 * Chooses what to run from the first argument: an exact, case-sensitive match starts a custom
 * measurement, which gets the remaining arguments and supplies the exit code.
 */
using BenchmarkDotNet.Running;
using Koban.Bench.Navigation;
using Koban.Bench.Shooter;
using Koban.Bench.Stage;

namespace Koban.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // A timed frame loop that prints the frame time distribution; everything else is BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "nav-frames") return NavFrameLoop.Run(args[1..]);
        if (args.Length > 0 && args[0] == "enemy-frames") return EnemyFrameLoop.Run(args[1..]);
        if (args.Length > 0 && args[0] == "stage-frames") return StageFrameLoop.Run(args[1..]);
        if (args.Length > 0 && args[0] == "template-copies") return TemplateCopyCost.Run(args[1..]);
        if (args.Length > 0 && args[0] == "range-frames") return RangeFrameLoop.Run(args[1..]);
        // Receives the arguments unshortened, so BenchmarkDotNet's own options such as filters
        // work; the exit code is then 0 whatever the summaries contain.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
