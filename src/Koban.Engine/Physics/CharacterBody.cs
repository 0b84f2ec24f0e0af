using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

/// <summary>
/// A kinematic capsule moved only through <see cref="Move"/>, which slides along what it runs into, climbs steps
/// up to <see cref="StepOffset"/>, walks up slopes up to <see cref="SlopeLimit"/> and refuses steeper ones. The
/// capsule stands upright in world space whatever the object's rotation; <see cref="Center"/> is in local space
/// (scaled by the transform), the height scales with the y scale and the radius with the larger of x and z.
/// It keeps <see cref="SkinWidth"/> between itself and what it touches. It is a collider itself: queries and
/// triggers see it.
/// </summary>
public sealed partial class CharacterBody : Collider
{
    private float _height = 2f;
    private float _radius = 0.5f;
    private float _skinWidth = 0.02f;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;

    // The capsule's foot stands at the object's origin.
    public CharacterBody() => Center = new Vector3(0f, 1f, 0f);

    /// <summary>Tip-to-tip height in local units (at least twice the radius); default 2.</summary>
    public float Height
    {
        get => _height;
        set => SetShape(ref _height, Guard.FiniteNotNegative(value, nameof(Height)));
    }

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => SetShape(ref _radius, Guard.FiniteNotNegative(value, nameof(Radius)));
    }

    /// <summary>Gap kept between the capsule and what it touches, in world units; default 0.02.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Guard.FiniteNotNegative(value, nameof(SkinWidth));
    }

    /// <summary>Steepest walkable slope in degrees from horizontal (0..90); default 45.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(Guard.Finite(value, nameof(value), "The slope limit must be finite."), 0f, 90f);
    }

    /// <summary>Highest ledge, in world units, that a grounded move climbs without a jump; default 0.3.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = Guard.FiniteNotNegative(value, nameof(StepOffset));
    }

    /// <summary>Before each move, push the capsule out of solid colliders it overlaps; default true.</summary>
    public bool EnableOverlapRecovery { get; set; } = true;

    /// <summary>Whether the last move ended on something below the capsule.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>World velocity of the last move: the distance actually travelled over the frame's delta time, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    internal override Shape BuildShape(in Matrix4x4 m)
    {
        var f = new Frame(m);
        var height = _height * f.Scale.Y;
        var radius = _radius * MathF.Max(f.Scale.X, f.Scale.Z);
        return CapsuleCollider.CapsuleShape(Frame.Point(m, Center), Vector3.UnitY, height, radius);
    }

    /// <summary>Whether a surface with this normal is walkable under <see cref="SlopeLimit"/>.</summary>
    public bool IsWalkable(Vector3 normal) =>
        normal.Y >= MathF.Cos(_slopeLimit * MathEx.Deg2Rad) - 1e-5f;
}
