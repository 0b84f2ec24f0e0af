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
}
