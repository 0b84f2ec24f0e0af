/*
 * Tests how game systems plug into a world: which components they track, where in the frame they
 * step, and what happens when a step throws or a registration is wrong. Marker and MarkerSystem
 * can write to one shared journal list, so the order of its entries is the order of calls within a
 * frame. The engine's own systems are then checked for their place in the world's list and their
 * phase.
 */
using Koban.Engine.Physics;
using Koban.Engine.Testing;

namespace Koban.Engine.Tests.Core;

public class WorldSystemTests
{
    /// <summary>
    /// The journal stays null unless a test sets it, so markers used for tracking alone record
    /// nothing.
    /// </summary>
    private sealed class Marker : Component
    {
        public List<string>? journal;

        protected internal override void OnFrame() => journal?.Add("frame");

        protected internal override void OnAfterFrame() => journal?.Add("after");
    }

    /// <summary>
    /// Derives from Component and not from Marker, so a registry of markers must leave it out.
    /// </summary>
    private sealed class SpecialMarker : Component;

    /// <summary>A game system: keeps markers, and notes where in the frame it steps.</summary>
    private sealed class MarkerSystem : WorldSystem
    {
        public readonly ComponentRegistry<Marker> Markers;
        public readonly List<string> Journal;
        public readonly List<string> Events = [];
        public bool Throw;

        public MarkerSystem(World world, SystemPhase phase, List<string> journal) : base(world, phase)
        {
            Journal = journal;
            // The two callbacks note a marker entering as "+name" and leaving as "-name". Events
            // already exists here, because field initialisers run before the constructor body.
            Markers = Track<Marker>(m => Events.Add("+" + m.Name), m => Events.Add("-" + m.Name));
        }

        protected internal override void Step()
        {
            // Written before the throw, so a failing step still shows its place in the frame.
            Journal.Add(Phase.ToString());
            if (Throw) throw new InvalidOperationException("broken system");
        }
    }

    [Fact]
    public void A_system_added_later_tracks_live_components_in_creation_order_and_forgets_destroyed_ones()
    {
        using var host = new TestHost();
        var w = host.World;
        var a = host.Add<Marker>("a");
        // A marker on a template must not be tracked: it appears neither in the registry nor in
        // the events below.
        w.CreateTemplate("template").Add<Marker>();
        host.Add<SpecialMarker>("other");
        // Marker a exists before the system and b comes after it, so the test covers both catching
        // up with live components and following new ones.
        var system = w.AddSystem(new MarkerSystem(w, SystemPhase.None, []));
        var b = host.Add<Marker>("b");

        Assert.Equal([a, b], system.Markers.ToList());
        Assert.Same(system, w.FindSystem<MarkerSystem>());
        w.Destroy(a.SceneObject);
        // A frame runs between Destroy and the checks, so the test does not depend on the removal
        // being immediate.
        host.Step();

        Assert.Equal([b], system.Markers.ToList());
        Assert.Equal(["+a", "+b", "-a"], system.Events);
        Assert.Equal(1, system.Markers.Count);
    }

    [Theory]
    [InlineData(SystemPhase.AfterStart, new[] { "AfterStart", "frame", "after" })]
    [InlineData(SystemPhase.BeforeUpdate, new[] { "BeforeUpdate", "frame", "after" })]
    [InlineData(SystemPhase.BeforeAfterUpdate, new[] { "frame", "BeforeAfterUpdate", "after" })]
    [InlineData(SystemPhase.BeforeDrawing, new[] { "frame", "after", "BeforeDrawing" })]
    public void Systems_step_in_their_phase_of_the_frame(SystemPhase phase, string[] expected)
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Add<Marker>().journal = journal;
        host.World.AddSystem(new MarkerSystem(host.World, phase, journal));
        host.Step();
        // The first frame, in which the marker is new, is dropped, so the journal compared below
        // holds exactly one later frame.
        journal.Clear();

        host.Step();

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Physics_rendering_ui_audio_gui_and_navigation_are_systems_in_the_frame_order()
    {
        using var host = new TestHost();
        var w = host.World;
        Assert.Equal<WorldSystem>([w.Physics, w.Audio, w.Rendering, w.Ui, w.Gui, w.Navigation], w.Systems.ToList());
        // Phases in the same order as the list above. Audio comes second yet steps before drawing,
        // while Ui comes fourth and steps before update, so a place in Systems does not give the
        // stepping order across phases.
        Assert.Equal(
            [SystemPhase.AfterStart, SystemPhase.BeforeDrawing, SystemPhase.BeforeAfterUpdate, SystemPhase.BeforeUpdate, SystemPhase.BeforeDrawing, SystemPhase.BeforeUpdate],
            w.Systems.Select(s => s.Phase));
        Assert.Same(w.Physics, w.FindSystem<PhysicsWorld>());
    }

    [Fact]
    public void A_throwing_system_step_is_logged_and_the_frame_goes_on()
    {
        // With rethrowErrors off, the exception ends up in the world's log and error count, where
        // the test can look at it.
        using var host = new TestHost(rethrowErrors: false);
        var journal = new List<string>();
        host.Add<Marker>().journal = journal;
        host.World.AddSystem(new MarkerSystem(host.World, SystemPhase.BeforeUpdate, journal)).Throw = true;

        host.Step(2);

        // The system reports in both frames, so one failure does not remove it, and the marker's
        // calls still follow each time. Each failed step counts as one error, two in all.
        Assert.Equal(["BeforeUpdate", "frame", "after", "BeforeUpdate", "frame", "after"], journal);
        Assert.Equal(2, host.World.ErrorCount);
        Assert.True(host.World.Log.Contains("MarkerSystem: step failed: InvalidOperationException: broken system"));
    }

    [Fact]
    public void Adding_a_system_twice_or_to_another_world_is_refused()
    {
        using var host = new TestHost();
        using var other = new TestHost();
        var system = host.World.AddSystem(new MarkerSystem(host.World, SystemPhase.None, []));
        Assert.Throws<InvalidOperationException>(() => host.World.AddSystem(system));
        // A fresh system is used, so the refusal comes from its being built for another world and
        // not from being added twice.
        Assert.Throws<ArgumentException>(() => other.World.AddSystem(new MarkerSystem(host.World, SystemPhase.None, [])));
    }
}
