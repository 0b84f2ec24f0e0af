namespace Koban.Engine;

/// <summary>Where in the frame a <see cref="WorldSystem"/>'s <see cref="WorldSystem.Step"/> runs (see <see cref="World.Step"/>).</summary>
public enum SystemPhase
{
    /// <summary>No step: the system only keeps components or serves queries.</summary>
    None,

    /// <summary>After new components start, before the every-frame updates (physics: bodies follow their transforms, then contacts).</summary>
    AfterStart,

    /// <summary>Right before the every-frame updates, after the <see cref="AfterStart"/> systems (UI event routing).</summary>
    BeforeUpdate,

    /// <summary>After routines, invocations, posted work and timed destructions, before the after-update steps (animators pose).</summary>
    BeforeAfterUpdate,

    /// <summary>After the after-update steps, before drawing (immediate-mode GUI passes, then audio mixing).</summary>
    BeforeDrawing,
}
