using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Physics;

public sealed partial class CharacterBody
{
    private const int MaxSlides = 4;
    private const int MaxRecoveries = 4;
    private const float GroundTolerance = 1e-3f;
    private const float MinSlant = 0.25f;

    private readonly List<Collider> _touched = [];
    private Vector3 _offsetA;
    private Vector3 _offsetB;
    private float _worldRadius;

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, world space) and stops at solid colliders on layers this
    /// object's layer collides with: the horizontal part slides along walls and over steps up to
    /// <see cref="StepOffset"/> (when grounded), walks up slopes up to <see cref="SlopeLimit"/> and treats steeper
    /// ones as walls; the vertical part stops at ceilings and the ground. Returns where the capsule touched.
    /// A disabled body or one on an inactive object moves freely.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        Guard.Finite(motion, nameof(motion));
        var start = Transform.Position;
        if (!IsActiveAndEnabled)
        {
            Transform.Position = start + motion;
            return CollisionFlags.None;
        }
        var physics = World.Physics;
        physics.PrepareMove();
        var shape = WorldShape();
        _offsetA = shape.A - start;
        _offsetB = shape.B - start;
        _worldRadius = shape.Radius;
        _touched.Clear();

        var pos = EnableOverlapRecovery ? Recover(start) : start;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var step = IsGrounded && _stepOffset > 0f && horizontal.LengthSquared() > 1e-12f ? _stepOffset : 0f;
        var touchedBefore = _touched.Count;
        var end = Pass(pos, horizontal, motion.Y, step, out var flags, out var refused);
        // Climbing onto a surface too steep to stand on, or onto an edge above the step, is refused: redo without the step.
        if (refused)
        {
            _touched.RemoveRange(touchedBefore, _touched.Count - touchedBefore);
            end = Pass(pos, horizontal, motion.Y, 0f, out flags, out _);
        }
        else if (step > 0f && (flags & (CollisionFlags.Sides | CollisionFlags.Above)) != 0)
        {
            // Lifted by the step, the capsule can run into the edge of a low ceiling it fits under: keep the pass that gets further.
            var touchedMid = _touched.Count;
            var flat = Pass(pos, horizontal, motion.Y, 0f, out var flatFlags, out _);
            if (HorizontalDistance(flat - pos) > HorizontalDistance(end - pos) + 1e-4f)
            {
                _touched.RemoveRange(touchedBefore, touchedMid - touchedBefore);
                end = flat;
                flags = flatFlags;
            }
            else
            {
                _touched.RemoveRange(touchedMid, _touched.Count - touchedMid);
            }
        }

        Transform.Position = end;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        physics.Refresh(this);
        foreach (var other in _touched) physics.RecordTouch(this, other);
        return flags;
    }

    private static float HorizontalDistance(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private Shape CapsuleAt(Vector3 pos) => Shape.Capsule(pos + _offsetA, pos + _offsetB, _worldRadius);

    private Vector3 Recover(Vector3 pos)
    {
        var physics = World.Physics;
        for (var i = 0; i < MaxRecoveries; i++)
        {
            if (!physics.DeepestOverlap(this, CapsuleAt(pos), out var depth, out var normal, out var other)) break;
            pos += normal * (depth + _skinWidth);
            _touched.Add(other);
        }
        return pos;
    }

    /// <summary>One try: up (step and rising motion), across (slide), then down (the step back and falling motion).</summary>
    private Vector3 Pass(Vector3 pos, Vector3 horizontal, float vertical, float step, out CollisionFlags flags, out bool refused)
    {
        flags = CollisionFlags.None;
        var baseY = pos.Y;
        var stepTop = baseY + _offsetA.Y - _worldRadius + step;
        var up = step + MathF.Max(vertical, 0f);
        if (up > 0f) pos = SweepTo(pos, Vector3.UnitY, up, ref flags);
        var climbed = MathF.Min(pos.Y - baseY, step);
        var lifted = pos;
        pos = Slide(pos, horizontal, stepTop, ref flags);

        var down = MathF.Max(climbed, 0f) + MathF.Max(-vertical, 0f);
        var end = Land(pos, down, ref flags, out var landing);
        var climbing = step > 0f && end.Y > baseY + 1e-4f;
        if (climbing && landing.Found && IsPerched(landing, stepTop))
        {
            // The round foot came down on the step's edge, slanted too steeply to stand: carry on over the edge at the
            // lifted height until it stands, so a slow walk climbs a step as a fast one does.
            var touched = _touched.Count;
            var overFlags = flags;
            var over = Slide(pos, OverTheEdge(landing, Across(pos - lifted, horizontal)), stepTop, ref overFlags);
            var overEnd = Land(over, down, ref overFlags, out var overLanding);
            if (overLanding.Found && !IsPerched(overLanding, stepTop) && IsWalkable(overLanding.Support))
            {
                end = overEnd;
                flags = overFlags;
                landing = overLanding;
            }
            else
            {
                _touched.RemoveRange(touched, _touched.Count - touched);
            }
        }
        refused = climbing && landing.Found && (!IsWalkable(landing.Support) || (landing.OnEdge && landing.Hit.Point.Y > stepTop + 1e-3f));
        return end;
    }

    /// <summary>The horizontal direction of the slide done, else of the motion asked for.</summary>
    private static Vector3 Across(Vector3 slid, Vector3 motion) =>
        Geometry.NormalizeOr(new Vector3(slid.X, 0f, slid.Z), Geometry.NormalizeOr(motion, Vector3.Zero));

    /// <summary>Comes down by <paramref name="down"/> onto what lies below, keeping the skin.</summary>
    private Vector3 Land(Vector3 pos, float down, ref CollisionFlags flags, out Landing landing)
    {
        landing = default;
        if (!Sweep(pos, -Vector3.UnitY, down + _skinWidth + GroundTolerance, out var hit, out var support, out var onEdge))
        {
            pos.Y -= down;
            return pos;
        }
        if (hit.Distance < _skinWidth) pos = Settle(pos, _skinWidth - hit.Distance);
        else pos.Y -= MathF.Min(hit.Distance - _skinWidth, down);
        flags |= Classify(pos, hit.Point);
        landing = new Landing(true, hit, support, onEdge);
        return pos;
    }

    /// <summary>Resting on a walkable face's edge within the step, with the contact itself too steep to stand on.</summary>
    private bool IsPerched(in Landing landing, float stepTop) =>
        landing.OnEdge && landing.Hit.Point.Y <= stepTop + 1e-3f && IsWalkable(landing.Support) && !IsWalkable(landing.Hit.Normal);

    /// <summary>
    /// The sideways move along <paramref name="travel"/> (a horizontal unit vector) that brings the capsule's axis far
    /// enough over the edge it is perched on for the contact to be walkable; at most a radius.
    /// </summary>
    private Vector3 OverTheEdge(in Landing landing, Vector3 travel)
    {
        var n = landing.Hit.Normal;
        var back = new Vector3(n.X, 0f, n.Z);
        var slant = back.Length();
        var approach = slant > 1e-6f ? -Vector3.Dot(travel, back / slant) : 0f;
        if (approach < MinSlant) return Vector3.Zero;
        var standable = MathF.Sin(_slopeLimit * MathEx.Deg2Rad) * 0.95f;
        var distance = MathF.Min(_worldRadius * (slant - standable) / approach, _worldRadius);
        return travel * MathF.Max(distance, 0f);
    }

    private readonly record struct Landing(bool Found, CastResult Hit, Vector3 Support, bool OnEdge);

    /// <summary>
    /// Lifts a capsule that stands closer to the ground than the skin (placed there, or grown by a height change) by
    /// up to <paramref name="lift"/>, as far as the room above allows, so that it rests a skin width up like after a fall.
    /// </summary>
    private Vector3 Settle(Vector3 pos, float lift)
    {
        if (Sweep(pos, Vector3.UnitY, lift + _skinWidth, out var above, out _, out _)) lift = Math.Clamp(above.Distance - _skinWidth, 0f, lift);
        pos.Y += lift;
        return pos;
    }

    private Vector3 SweepTo(Vector3 pos, Vector3 dir, float distance, ref CollisionFlags flags)
    {
        if (!Sweep(pos, dir, distance + _skinWidth, out var hit, out _, out _)) return pos + dir * distance;
        pos += dir * Math.Clamp(hit.Distance - _skinWidth, 0f, distance);
        flags |= Classify(pos, hit.Point);
        return pos;
    }

    /// <summary>
    /// Collide-and-slide across. A box edge above <paramref name="stepTop"/> (world height the step lets the foot
    /// reach) is a wall, so the capsule's round bottom cannot ride up edges higher than the step.
    /// </summary>
    private Vector3 Slide(Vector3 pos, Vector3 motion, float stepTop, ref CollisionFlags flags)
    {
        var remaining = motion;
        var firstNormal = Vector3.Zero;
        for (var i = 0; i < MaxSlides; i++)
        {
            var len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            // The skin is kept along the surface normal, so back off more when hitting at a slant.
            if (!Sweep(pos, dir, len + _skinWidth / MinSlant, out var hit, out _, out var onEdge))
            {
                pos += remaining;
                break;
            }
            var slant = MathF.Max(-Vector3.Dot(dir, hit.Normal), MinSlant);
            var travel = Math.Clamp(hit.Distance - _skinWidth / slant, 0f, len);
            pos += dir * travel;
            flags |= Classify(pos, hit.Point);
            var left = dir * (len - travel);
            var n = hit.Normal;
            // Walls, slopes too steep to walk and edges above the step block sideways without lifting the capsule.
            if (!IsWalkable(n) || (onEdge && hit.Point.Y > stepTop + 1e-3f)) n = Geometry.NormalizeOr(new Vector3(n.X, 0f, n.Z), n);
            var into = Vector3.Dot(left, n);
            var slid = into < 0f ? left - n * into : left;
            if (i > 0 && Vector3.Dot(slid, firstNormal) < -1e-6f)
            {
                // Wedged between two surfaces: follow the crease they form.
                var crease = Geometry.NormalizeOr(Vector3.Cross(firstNormal, n), Vector3.Zero);
                slid = crease * Vector3.Dot(left, crease);
            }
            if (i == 0) firstNormal = n;
            remaining = slid;
        }
        return pos;
    }

    private bool Sweep(Vector3 pos, Vector3 dir, float distance, out CastResult hit, out Vector3 support, out bool onEdge)
    {
        if (!World.Physics.MoveCast(this, CapsuleAt(pos), dir, distance, out hit, out var other, out support, out onEdge)) return false;
        _touched.Add(other);
        return true;
    }

    private CollisionFlags Classify(Vector3 pos, Vector3 contact)
    {
        if (contact.Y < pos.Y + _offsetA.Y - 1e-4f) return CollisionFlags.Below;
        if (contact.Y > pos.Y + _offsetB.Y + 1e-4f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }
}
