using System.Numerics;
using Koban.Engine.Physics.Internal;

namespace Koban.Engine.Tests.Physics;

/// <summary>
/// Exact sweeps against a brute-force reference: march the shape along its path and find the first touch by
/// bisection on the exact separation. Covers oblique approaches onto edges, corners and capsule sides.
/// </summary>
public class SweepAccuracyTests
{
    private static float Reference(in Shape q, Vector3 d, float maxT, in Shape target)
    {
        const int steps = 4000;
        var prev = 0f;
        for (var i = 1; i <= steps; i++)
        {
            var t = maxT * i / steps;
            if (Geometry.Separation(q.Moved(d * t), target, out _, out _) > 0f)
            {
                prev = t;
                continue;
            }
            var lo = prev;
            var hi = t;
            for (var k = 0; k < 40; k++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Geometry.Separation(q.Moved(d * mid), target, out _, out _) > 0f) lo = mid;
                else hi = mid;
            }
            return hi;
        }
        return float.PositiveInfinity;
    }

    private static Vector3 RandomUnit(Random rng)
    {
        Vector3 v;
        do v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
        while (v.LengthSquared() is > 1f or < 0.01f);
        return Vector3.Normalize(v);
    }

    private static Shape Target(Random rng, bool box)
    {
        var rot = Quaternion.Normalize(new Quaternion(RandomUnit(rng), rng.NextSingle() * 2 - 1));
        if (box) return Shape.Box(Vector3.Zero, rot, new Vector3(0.3f + rng.NextSingle(), 0.3f + rng.NextSingle(), 0.3f + rng.NextSingle()));
        var axis = RandomUnit(rng) * rng.NextSingle();
        return Shape.Capsule(-axis, axis, 0.2f + rng.NextSingle() * 0.5f);
    }

    [Theory]
    [InlineData("ray", true, 1)]
    [InlineData("sphere", true, 2)]
    [InlineData("capsule", true, 3)]
    [InlineData("ray", false, 4)]
    [InlineData("sphere", false, 5)]
    [InlineData("capsule", false, 6)]
    public void Sweeps_agree_with_marching_on_random_layouts(string query, bool box, int seed)
    {
        var rng = new Random(seed);
        var checkedHits = 0;
        for (var n = 0; n < 300; n++)
        {
            var target = Target(rng, box);
            // Aim roughly at the target from outside, with some spread so edges and corners get hit too.
            var start = RandomUnit(rng) * 4f;
            var d = Vector3.Normalize(-start + RandomUnit(rng) * 1.2f);
            var r = query == "ray" ? 0f : 0.1f + rng.NextSingle() * 0.4f;
            var len = query == "capsule" ? 0.2f + rng.NextSingle() * 0.8f : 0f;
            var half = RandomUnit(rng) * len;
            var q = Shape.Capsule(start - half, start + half, r);
            if (Geometry.Separation(q, target, out _, out _) <= 0f) continue;

            var expected = Reference(q, d, 8f, target);
            var found = Geometry.Cast(q, d, 8f, target, out var hit);
            if (float.IsPositiveInfinity(expected))
            {
                // A path that only grazes within the marching step may be missed by the reference, never the reverse.
                if (found) Assert.True(Geometry.Separation(q.Moved(d * hit.Distance), target, out _, out _) < 1e-3f);
                continue;
            }
            Assert.True(found, $"case {n}: missed a hit at {expected}");
            Assert.True(MathF.Abs(expected - hit.Distance) < 3e-3f, $"case {n}: expected {expected}, got {hit.Distance}");
            // The reported point lies on the target and the normal points back at the moving shape.
            var moved = q.Moved(d * hit.Distance);
            Assert.True(Vector3.Distance(Geometry.ClosestPoint(target, hit.Point), hit.Point) < 2e-3f, $"case {n}: point off the surface");
            Assert.True(Vector3.Dot(hit.Normal, d) <= 1e-3f, $"case {n}: normal faces along the sweep");
            Assert.True(Geometry.Separation(moved, target, out _, out _) > -2e-3f, $"case {n}: sweep stopped inside");
            checkedHits++;
        }
        Assert.True(checkedHits > 40, $"only {checkedHits} hits checked");
    }

    [Theory]
    [InlineData(true, true, 11)]
    [InlineData(true, false, 12)]
    [InlineData(false, true, 13)]
    [InlineData(false, false, 14)]
    public void Meeting_on_the_way_agrees_with_marching_on_random_layouts(bool movingBox, bool targetBox, int seed)
    {
        const float margin = 0.01f;
        const int steps = 2000;
        var rng = new Random(seed);
        var (met, apart) = (0, 0);
        for (var n = 0; n < 300; n++)
        {
            var target = Target(rng, targetBox);
            var mover = Target(rng, movingBox).Moved(RandomUnit(rng) * 3f);
            var move = (-mover.Center + RandomUnit(rng) * 2.5f) * 2f;
            if (Geometry.Touches(mover, target, margin)) continue;

            // Marching: the first sample within the margin, and how near the way comes at all.
            var first = float.PositiveInfinity;
            var nearest = float.PositiveInfinity;
            for (var i = 1; i <= steps; i++)
            {
                var gap = Geometry.Separation(mover.Moved(move * i / steps), target, out _, out _);
                nearest = MathF.Min(nearest, gap);
                if (gap <= margin && float.IsPositiveInfinity(first)) first = (float)i / steps;
            }
            // Ways that graze the margin within the marching step can go either way.
            if (MathF.Abs(nearest - margin) < 2e-3f) continue;

            var found = Geometry.MeetsAlong(mover, target, move, margin, out var when);
            Assert.Equal(!float.IsPositiveInfinity(first), found);
            if (!found)
            {
                apart++;
                continue;
            }
            Assert.True(when <= first + 1e-4f && when >= first - 2f / steps - 1e-3f, $"case {n}: met at {when}, marching {first}");
            met++;
        }
        Assert.True(met > 40 && apart > 20, $"{met} met, {apart} apart");
    }
}
