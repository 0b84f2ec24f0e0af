/*
 * Checks the timing of calls made by name after a delay, of routines, and of work posted from
 * other threads. Ticker supplies both a Tick method to be called by name and a routine, Steps,
 * that goes through the kinds of wait in turn; they record frame numbers, which the tests compare.
 * Most tests use a step of 0.1 s, so that a due time can be read off as a frame number.
 */
using System.Collections;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class RoutineAndInvocationTests
{
    private sealed class Ticker : Component
    {
        public List<long> frames = [];
        public int count;

        /// <summary>
        /// Found by the string "Tick", so the compiler does not notice a rename; the call would
        /// fail with MissingMethodException.
        /// </summary>
        private void Tick()
        {
            count++;
            frames.Add(Time.FrameCount);
        }

        public IEnumerator Steps(List<string> log, Func<bool> gate)
        {
            log.Add($"begin{Time.FrameCount}");
            yield return null;
            log.Add($"next{Time.FrameCount}");
            yield return Wait.Seconds(0.5f);
            log.Add($"seconds{Time.FrameCount}");
            yield return Wait.Until(gate);
            log.Add($"until{Time.FrameCount}");
            // Yielding another enumerator holds this routine until the inner one ends, after which
            // it goes on in the same frame.
            yield return Inner(log);
            log.Add($"end{Time.FrameCount}");
        }

        private IEnumerator Inner(List<string> log)
        {
            yield return null;
            log.Add($"inner{Time.FrameCount}");
        }
    }

    [Fact]
    public void Repeating_invocation_with_first_delay_zero_runs_in_the_first_frame_then_keeps_rhythm()
    {
        using var host = new TestHost(fixedDelta: 0.1f);
        Ticker t = null!;
        host.Load("Test", scene =>
        {
            t = scene.CreateObject("t").Add<Ticker>();
            // The first call happens in frame 1, at 0.1 s, but the rhythm counts from the due time
            // 0: the next is due at 0.5 s, not 0.6 s.
            t.InvokeRepeating("Tick", 0f, 0.5f);
        });
        host.Step(11);
        // Frames advance 0.1 s; calls due at 0, 0.5 and 1.0 s.
        Assert.Equal([1, 5, 10], t.frames);
    }

    [Fact]
    public void Delayed_invocation_runs_once_and_can_be_cancelled()
    {
        using var host = new TestHost(fixedDelta: 0.1f);
        var t = host.Add<Ticker>();
        t.InvokeLater("Tick", 0.25f);
        Assert.True(t.IsInvoking("Tick"));
        host.Step(10);
        // Frames end at 0.1, 0.2 and 0.3 s, and the third is the first to reach 0.25 s. The seven
        // steps after it show that the call does not repeat.
        Assert.Equal([3], t.frames);
        Assert.False(t.IsInvoking());

        t.InvokeRepeating("Tick", 0f, 0.1f);
        // The call was due in the very next frame, so cancelling must work before the first run.
        t.CancelInvoke("Tick");
        host.Step(3);
        Assert.Single(t.frames);
    }

    [Fact]
    public void Invoking_an_unknown_method_names_it()
    {
        using var host = new TestHost();
        var t = host.Add<Ticker>();
        // The name is checked when the call is requested, not a second later when it would run.
        var e = Assert.Throws<MissingMethodException>(() => t.InvokeLater("Nope", 1));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Routines_wait_for_frames_game_time_conditions_and_nested_routines()
    {
        using var host = new TestHost(fixedDelta: 0.1f);
        var t = host.Add<Ticker>();
        host.Step();
        var log = new List<string>();
        var open = false;
        t.StartRoutine(t.Steps(log, () => open));
        // StartRoutine runs the routine up to its first yield at once, without waiting for a
        // frame.
        Assert.Equal(["begin1"], log);

        host.Step(8);
        // The wait starts in frame 2 at 0.2 s and ends at 0.7 s, which is frame 7. The gate stays
        // shut through frame 9.
        Assert.Equal(["begin1", "next2", "seconds7"], log);
        open = true;
        host.Step(4);
        // The open gate is seen in frame 10, where Inner also starts; its one-frame wait ends in
        // frame 11, and the outer routine finishes there too.
        Assert.Equal(["begin1", "next2", "seconds7", "until10", "inner11", "end11"], log);
    }

    [Fact]
    public void Routines_and_invocations_stop_when_their_component_goes()
    {
        using var host = new TestHost();
        var t = host.Add<Ticker>();
        var log = new List<string>();
        var routine = t.StartRoutine(t.Steps(log, () => true));
        t.InvokeRepeating("Tick", 0f, 1f / 60f);
        host.Step();
        host.World.Destroy(t.SceneObject);
        host.Step();
        // Read after the step that carries out the destruction, so a last tick before it does no
        // harm.
        var seen = t.count;
        // Sixty steps are one second, past the 0.5 s wait, so a routine still alive would have
        // logged "seconds".
        host.Step(60);
        Assert.False(routine.IsRunning);
        Assert.Equal(seen, t.count);
        Assert.DoesNotContain(log, l => l.StartsWith("seconds"));
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_timers_and_routines()
    {
        using var host = new TestHost(fixedDelta: 0.1f);
        var t = host.Add<Ticker>();
        var log = new List<string>();
        t.InvokeLater("Tick", 0.3f);
        t.StartRoutine(t.Steps(log, () => true));
        var obj = host.World.CreateObject("doomed");
        host.World.Destroy(obj, 0.3f);
        host.Step();
        host.World.Clock.TimeScale = 0f;
        var frozen = host.World.Clock.Time;
        host.Step(50);

        Assert.Equal(frozen, host.World.Clock.Time);
        Assert.Equal(0f, host.World.Clock.DeltaTime);
        // 51 steps of 0.1 s give about 5.1 s of unscaled time, while game time stays at the 0.1 s
        // of the first step.
        Assert.True(host.World.Clock.UnscaledTime > 5f);
        Assert.Equal(0, t.count);
        Assert.True(obj.IsAlive());
        Assert.DoesNotContain(log, l => l.StartsWith("seconds"));

        host.World.Clock.TimeScale = 1f;
        // Game time goes on from 0.1 to 0.7 s, past the tick and destruction due at 0.3 s and the
        // routine's wait, which ends at 0.6 s.
        host.Step(6);
        Assert.Equal(1, t.count);
        Assert.False(obj.IsAlive());
        Assert.Contains(log, l => l.StartsWith("seconds"));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_main_thread_in_a_later_frame()
    {
        using var host = new TestHost();
        int? ranOn = null;
        long ranInFrame = 0;
        host.Step();
        await Task.Run(() => host.World.MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = host.World.Clock.FrameCount;
        }));
        // Posting from the stepping thread must only queue as well, and must not run what is
        // already waiting.
        host.World.MainThread.Post(() => { });
        Assert.Null(ranOn);
        // Read after the await, which may resume on a different thread; what counts is the thread
        // that calls Step.
        var stepThread = Environment.CurrentManagedThreadId;
        host.Step();
        Assert.Equal(stepThread, ranOn);
        Assert.Equal(2, ranInFrame);
    }
}
