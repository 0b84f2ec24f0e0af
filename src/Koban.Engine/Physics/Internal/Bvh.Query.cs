using System.Numerics;
using System.Runtime.CompilerServices;

namespace Koban.Engine.Physics.Internal;

internal sealed partial class Bvh
{
    /// <summary>
    /// Sweeps a box of half size <paramref name="inflate"/> from <paramref name="origin"/> along unit
    /// <paramref name="dir"/> for <paramref name="maxT"/>; visits items near-first. The visitor may shorten maxT.
    /// </summary>
    // The traversal stacks are written before they are read: skipping their zeroing saves 2 KB of stores a query.
    [SkipLocalsInit]
    public void Cast<T>(ref T visitor, Vector3 origin, Vector3 dir, Vector3 inflate, ref float maxT) where T : struct, ICastVisitor
    {
        if (_nodeCount == 0) return;
        var inv = new Vector3(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));
        Span<int> stack = stackalloc int[StackSize];
        Span<float> entry = stackalloc float[StackSize];
        var sp = 0;
        if (!Slab(_nodes[0].Min - inflate, _nodes[0].Max + inflate, origin, inv, maxT, out var t0)) return;
        stack[sp] = 0;
        entry[sp++] = t0;
        while (sp > 0)
        {
            sp--;
            if (entry[sp] > maxT) continue;
            ref var node = ref _nodes[stack[sp]];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    var slot = _items[i];
                    if (slot < 0 || !Slab(_itemMin[i] - inflate, _itemMax[i] + inflate, origin, inv, maxT, out _)) continue;
                    visitor.Visit(slot, ref maxT);
                }
                continue;
            }
            var l = node.Start;
            var hitL = Slab(_nodes[l].Min - inflate, _nodes[l].Max + inflate, origin, inv, maxT, out var tl);
            var hitR = Slab(_nodes[l + 1].Min - inflate, _nodes[l + 1].Max + inflate, origin, inv, maxT, out var tr);
            if (sp + 2 > StackSize) throw new InvalidOperationException("Bounding tree too deep.");
            // Push the far child first so the near one is popped next.
            if (hitL && hitR)
            {
                if (tl <= tr)
                {
                    stack[sp] = l + 1;
                    entry[sp++] = tr;
                    stack[sp] = l;
                    entry[sp++] = tl;
                }
                else
                {
                    stack[sp] = l;
                    entry[sp++] = tl;
                    stack[sp] = l + 1;
                    entry[sp++] = tr;
                }
            }
            else if (hitL)
            {
                stack[sp] = l;
                entry[sp++] = tl;
            }
            else if (hitR)
            {
                stack[sp] = l + 1;
                entry[sp++] = tr;
            }
        }
    }

    /// <summary>Visits every item whose bounds overlap [min, max].</summary>
    [SkipLocalsInit]
    public void Query<T>(ref T visitor, Vector3 min, Vector3 max) where T : struct, IBoxVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref _nodes[stack[--sp]];
            if (Vector3.LessThanAny(node.Max, min) || Vector3.LessThanAny(max, node.Min)) continue;
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    var slot = _items[i];
                    if (slot < 0 || Vector3.LessThanAny(_itemMax[i], min) || Vector3.LessThanAny(max, _itemMin[i])) continue;
                    visitor.Visit(slot);
                }
                continue;
            }
            if (sp + 2 > StackSize) throw new InvalidOperationException("Bounding tree too deep.");
            stack[sp++] = node.Start;
            stack[sp++] = node.Start + 1;
        }
    }

    private static float SafeInverse(float d) => MathF.Abs(d) < 1e-20f ? 1e30f : 1f / d;

    private static bool Slab(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float maxT, out float tEnter)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        // Every value here is finite or infinite, never NaN (bounds and inverses are finite), so the processor's own
        // min and max give what the NaN-aware ones would, without their extra steps: this test runs on every node visited.
        var lo = Vector3.MinNative(t1, t2);
        var hi = Vector3.MaxNative(t1, t2);
        tEnter = float.MaxNative(float.MaxNative(lo.X, lo.Y), float.MaxNative(lo.Z, 0f));
        var tExit = float.MinNative(float.MinNative(hi.X, hi.Y), float.MinNative(hi.Z, maxT));
        return tEnter <= tExit;
    }
}
