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

    public int DynamicIndex;

    /// <summary>Physics steps since the collider last moved (dynamic colliders without a body settle when still).</summary>
    public int StillSteps;

    /// <summary>Moved by a body (a kinematic body above it, or it is a character body).</summary>
    public bool HasBody;

    public KinematicBody? Body;

    /// <summary>The shape had a place before its latest update, so that update is a move from there.</summary>
    public bool Placed;

    /// <summary>
    /// The physics step whose path this collider is on: equal to the world's current step once it moved since the
    /// last one (its start is kept in the world's path starts).
    /// </summary>
    public int PathStep;

    /// <summary>Equal to the world's current step once teleported: the next shape update starts the path afresh.</summary>
    public int RestartStep;
}
