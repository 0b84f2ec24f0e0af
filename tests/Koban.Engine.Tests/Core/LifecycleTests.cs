/*
 * Checks which hooks a component receives, in what order and in which frame. Probes write labelled
 * entries such as "p.frame1" to a journal, where the number is the world's frame count, and the
 * tests compare the journal with an exact list. Loading a scene creates and enables its
 * components, the first step starts them, and later steps run the frame hooks. The last test uses
 * its own recorder to follow a component added in the middle of a frame.
 */
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_across_frames()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Load("Test", scene =>
        {
            var p = scene.CreateObject("a").Add<Probe>();
            // Set after Add has returned, yet "p.created" still reaches this journal, because
            // creation hooks wait until the scene builder has finished.
            p.journal = journal;
            // Fields set by the scene builder are visible to the creation step.
            journal.Add("built");
        });

        host.Step(2);
        // Destroy is called between frames, so the object still gets the whole of frame 3 before
        // it is disabled and destroyed.
        host.World.Destroy(host.World.FindObjectNamed("a"));
        Assert.Equal(["built", "p.created", "p.enabled"], journal.Take(3));
        host.Step();

        Assert.Equal(
            ["built", "p.created", "p.enabled", "p.started", "p.frame1", "p.after1", "p.frame2", "p.after2",
             "p.frame3", "p.after3", "p.disabled", "p.destroyed"],
            journal);
    }

    [Fact]
    public void Components_run_in_creation_order_within_a_phase()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Load("Test", scene =>
        {
            // The names are out of alphabetical order on purpose of the check: running by name
            // would give a, b, c instead of c, a, b.
            foreach (var name in new[] { "c", "a", "b" })
            {
                var p = scene.CreateObject(name).Add<Probe>();
                p.label = name;
                p.journal = journal;
            }
        });
        host.Step();
        Assert.Equal(["c.frame1", "a.frame1", "b.frame1"], journal.Where(j => j.EndsWith("frame1")));
    }

    [Fact]
    public void Disabled_components_and_inactive_objects_get_no_frame_calls()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        Probe a = null!, b = null!;
        host.Load("Test", scene =>
        {
            a = scene.CreateObject("a").Add<Probe>();
            a.journal = journal;
            a.label = "a";
            var parent = scene.CreateObject("parent");
            var child = host.World.CreateObject("b", parent.Transform);
            b = child.Add<Probe>();
            b.journal = journal;
            b.label = "b";
        });
        host.Step();
        journal.Clear();

        a.Enabled = false;
        // b is switched off through its parent: its own object keeps ActiveSelf true while
        // ActiveInHierarchy turns false, and b still gets its disabled hook.
        b.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        host.Step();
        Assert.Equal(["a.disabled", "b.disabled"], journal);
        Assert.False(b.SceneObject.ActiveInHierarchy);
        Assert.True(b.SceneObject.ActiveSelf);

        journal.Clear();
        a.Enabled = true;
        host.Step();
        // Frames are counted while a is off, so it resumes at frame 3, and it is neither created
        // nor started again.
        Assert.Equal(["a.enabled", "a.frame3", "a.after3"], journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_and_started_when_the_object_first_activates()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        SceneObject obj = null!;
        host.Load("Test", scene =>
        {
            obj = scene.CreateObject("menu");
            // Deactivating before Add holds back the creation hook too, not just the frame calls,
            // so the journal stays empty for three frames.
            obj.SetActive(false);
            obj.Add<Probe>().journal = journal;
        });
        host.Step(3);
        Assert.Empty(journal);

        obj.SetActive(true);
        // Created and enabled run inside SetActive itself; started waits for the next step, which
        // is frame 4 of the world.
        Assert.Equal(["p.created", "p.enabled"], journal);
        host.Step();
        Assert.Equal(["p.created", "p.enabled", "p.started", "p.frame4", "p.after4"], journal);
    }

    [Fact]
    public void A_component_added_during_a_frame_is_created_at_once_and_runs_from_the_next_frame()
    {
        using var host = new TestHost();
        var adder = host.Add<AddOnFirstFrame>();
        host.Step();
        var added = adder.added!;
        Assert.True(added.createdBeforeAddReturned);
        // Still -1 after the frame that added it: the component exists but has not been started.
        Assert.Equal(-1, added.startedFrame);
        host.Step();
        Assert.Equal(2, added.startedFrame);
        Assert.Equal(2, added.firstFrame);
    }

    private sealed class AddOnFirstFrame : Component
    {
        public Recorder? added;

        protected internal override void OnFrame()
        {
            // Acts in frame 1 only, so just one Recorder is added.
            if (Time.FrameCount != 1) return;
            added = SceneObject.Add<Recorder>();
            // Copies the flag as soon as Add returns, which separates creation during Add from
            // creation later in the same frame.
            added.createdBeforeAddReturned = added.created;
        }
    }

    private sealed class Recorder : Component
    {
        public bool created, createdBeforeAddReturned;
        /// <summary>
        /// -1 stands for "not yet", as the frame count is never negative; firstFrame keeps its
        /// first value because OnFrame writes it only while negative.
        /// </summary>
        public long startedFrame = -1, firstFrame = -1;

        protected internal override void OnCreated() => created = true;

        protected internal override void OnStarted() => startedFrame = Time.FrameCount;

        protected internal override void OnFrame()
        {
            if (firstFrame < 0) firstFrame = Time.FrameCount;
        }
    }
}
