using System.Numerics;

namespace Koban.Engine;

/// <summary>Which axes <see cref="Transform.Rotate(Vector3, Space)"/> turns about.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,
    /// <summary>The world's axes.</summary>
    World,
}

/// <summary>
/// Position, rotation and scale of one scene object, relative to its parent (local) or to the world.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Moving colliders on this object: while above zero, the physics world hears of every change that makes the
    /// world matrix stale, so queries bring only moved colliders up to date. Two bytes fit beside the other small
    /// fields, so a transform (and every template copy) stays as large as before.
    /// </summary>
    internal ushort MoveWatchers;

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public ListView<Transform> Children => new(_children);

    /// <summary>Position relative to the parent, in the parent's space.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            Guard.Finite(value, nameof(LocalPosition));
            _localPosition = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            Guard.Finite(value, nameof(LocalScale));
            _localScale = value;
            Invalidate();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            Guard.Finite(value, nameof(Position));
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy; exact unless a rotated parent is scaled unevenly.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Rotation.Rotate(Vector3.UnitZ);

    public Vector3 Right => Rotation.Rotate(Vector3.UnitX);

    public Vector3 Up => Rotation.Rotate(Vector3.UnitY);

    /// <summary>Local-to-world matrix (row vectors: world = local × matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Rotation.Rotate(local);

    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation).Rotate(world);

    /// <summary>Rotates and scales a vector from local to world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    /// <summary>Turns by Euler angles in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/> (own or world axis).</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathEx.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The first direct child with that name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>Position among the siblings (children of the parent, or roots of the scene).</summary>
    public int SiblingIndex
    {
        get => Parent is null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                SceneObject.Scene?.MoveRoot(SceneObject, value);
                return;
            }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves under <paramref name="parent"/> (null: a root of the object's scene). With
    /// <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        if (Parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
            if (parent.SceneObject.Scene != SceneObject.Scene) SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Invalidate();
        SceneObject.OnHierarchyChanged();
    }

    /// <summary>A pooled copy's transform brought back: the source's local placement, under <paramref name="parent"/> or a root of its scene.</summary>
    internal void Revive(Transform source, Transform? parent)
    {
        MarkRevived();
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        _dirty = true;
        Parent = parent;
        if (parent is null) SceneObject.Scene?.AddRoot(SceneObject);
        else parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) SceneObject.Scene?.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);
        Parent = null;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Invalidate()
    {
        // A clean child implies a clean parent, so a dirty transform's children are dirty already.
        if (_dirty) return;
        _dirty = true;
        if (MoveWatchers > 0) SceneObject.World.Physics.OnWatchedMoved(this);
        foreach (var c in _children) c.Invalidate();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
