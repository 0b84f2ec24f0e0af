using System.Numerics;

namespace Koban.Engine.Physics.Internal;

internal enum SlotState : byte
{
    Free,

    /// <summary>Registered or changed; placed at the next sync.</summary>
    Pending,

    /// <summary>In the static tree: checked for movement once per physics step.</summary>
    Static,

    /// <summary>In the dynamic tree: checked for movement before every query.</summary>
    Dynamic,
}

/// <summary>The physics world's record of one collider: its world shape and where it is filed.</summary>
internal struct ColliderSlot
{
    public Collider? Collider;

    /// <summary>Unique per registration (slots are reused); orders results and keys contact pairs.</summary>
    public int Uid;

    public SlotState State;
    public Shape Shape;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>The transform's local-to-world matrix the shape was built from.</summary>
    public Matrix4x4 Matrix;

    /// <summary>The shape's own settings changed since it was built.</summary>
    public bool Dirty;

    public int DynamicIndex;

    /// <summary>Physics steps since the collider last moved (dynamic colliders without a body settle when still).</summary>
    public int StillSteps;

    /// <summary>Moved by a body (a kinematic body above it, or it is a character body).</summary>
    public bool HasBody;

    public KinematicBody? Body;

    /// <summary>The shape had a place before its latest update, so that update is a move from there.</summary>
    public bool Placed;

    /// <summary>Moved since the last physics step: contacts test the way from <see cref="From"/> to <see cref="Shape"/>.</summary>
    public bool Swept;

    /// <summary>Teleported since the last physics step: the next shape update starts the frame's path afresh.</summary>
    public bool Restart;

    /// <summary>The shape as of the last physics step, while <see cref="Swept"/>.</summary>
    public Shape From;

    public Vector3 FromMin;
    public Vector3 FromMax;

    /// <summary>The box holding the collider over this frame's way: from the last step's shape to the current one.</summary>
    public readonly void PathBounds(out Vector3 min, out Vector3 max)
    {
        if (Swept)
        {
            min = Vector3.Min(Min, FromMin);
            max = Vector3.Max(Max, FromMax);
        }
        else
        {
            min = Min;
            max = Max;
        }
    }
}
