/*
 * Checks what ends a headless run: a quit request, a frame count or a cancelled token. QuitAtFrame
 * asks to quit from inside a frame through its world's AppLifetime; the runner completes that
 * frame, and Run returns how many frames it stepped.
 */
using Koban.Engine.Hosting;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Hosting;

public class HeadlessRunnerTests
{
    private sealed class QuitAtFrame : Component
    {
        public long frame;

        protected internal override void OnFrame()
        {
            // Frames count from 1, so a value of 12 quits in the twelfth frame, which is still
            // counted in the result of Run.
            if (Time.FrameCount == frame) AppLifetime.Of(World).RequestQuit(3);
        }
    }

    [Fact]
    public void A_run_without_a_frame_count_ends_after_the_frame_that_asked_to_quit()
    {
        using var host = new TestHost();
        host.Add<QuitAtFrame>().frame = 12;
        var runner = new HeadlessRunner(host.World, 0.05f);

        Assert.Equal(12, runner.Run(null));
        // Twelve steps of 0.05 give 0.6 seconds, compared to five decimals because the step is a
        // float.
        Assert.Equal(12 * 0.05, host.World.Clock.TimeAsDouble, 5);
        Assert.Equal(3, AppLifetime.Of(host.World).ExitCode);
        // The request stands: a later run does not step again.
        Assert.Equal(0, runner.Run(5));
    }

    [Fact]
    public void A_frame_count_bounds_the_run_and_each_world_has_its_own_lifetime()
    {
        using var host = new TestHost();
        using var other = new TestHost();
        host.Add<QuitAtFrame>().frame = 100;
        AppLifetime.Of(other.World).RequestQuit();

        // The quit is set for frame 100, so the limit of 30 ends this run first. The request made
        // on the other world has no effect here.
        Assert.Equal(30, new HeadlessRunner(host.World).Run(30));
        Assert.False(AppLifetime.Of(host.World).QuitRequested);
        Assert.Same(AppLifetime.Of(host.World), AppLifetime.Of(host.World));
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        // The token is cancelled beforehand, so no frame runs, although without a frame count the
        // run would otherwise go on until the quit.
        Assert.Equal(0, new HeadlessRunner(host.World).Run(null, cancelled.Token));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessRunner(host.World, 0f));
    }
}
