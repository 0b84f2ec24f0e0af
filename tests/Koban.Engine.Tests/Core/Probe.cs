/*
 * Turns the engine's hook calls into text entries such as "p.frame4", so that tests can compare
 * their order and frame.
 */
using Koban.Engine.Physics;

namespace Koban.Engine.Tests.Core;

/// <summary>A component that records every hook call into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// While this is null nothing is recorded. A spawned copy gets a list of its own, so read the
    /// copy's journal and not the template's.
    /// </summary>
    public List<string>? journal;
    public string label = "p";

    private void Note(string hook) => journal?.Add($"{label}.{hook}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnStarted() => Note("started");

    protected internal override void OnFrame() => Note($"frame{Time.FrameCount}");

    protected internal override void OnAfterFrame() => Note($"after{Time.FrameCount}");

    protected internal override void OnEnabled() => Note("enabled");

    protected internal override void OnDisabled() => Note("disabled");

    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void OnCollisionBegin(Collision collision) => Note("collision");
}
