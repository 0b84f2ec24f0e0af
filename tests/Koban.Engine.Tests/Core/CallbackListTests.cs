/*
 * CallbackList is tested for what happens when handlers change the list while it is being raised,
 * and for raising without allocation. Handlers write to a list of strings, which makes their order
 * visible.
 */
namespace Koban.Engine.Tests.Core;

public class CallbackListTests
{
    [Fact]
    public void Handlers_run_in_the_order_added_and_removal_applies_from_the_next_raise()
    {
        var list = new CallbackList<int>();
        var seen = new List<string>();
        Action<int> second = v => seen.Add($"b{v}");
        list.Add(v =>
        {
            seen.Add($"a{v}");
            // The first raise still runs the removed handler, and the second does not. Removing it
            // again during the second raise has no effect.
            list.Remove(second);
        });
        list.Add(second);
        list.Raise(1);
        list.Raise(2);
        Assert.Equal(["a1", "b1", "a2"], seen);
        new CallbackList().Raise();
    }

    [Fact]
    public void Changes_during_a_raise_apply_from_the_next_one_also_when_raised_again_inside()
    {
        var list = new CallbackList();
        var seen = new List<string>();
        var depth = 0;
        list.Add(() =>
        {
            seen.Add($"a{depth}");
            // The inner raise calls this handler again, and returning here ends the recursion.
            // Without it, each call would raise the list once more.
            if (depth++ > 0) return;
            list.Add(() => seen.Add("added"));
            list.Raise();
            list.Clear();
        });
        list.Add(() => seen.Add("b"));
        list.Raise();
        // The inner raise sees the handler added before it; the outer one finishes with the handlers it began with.
        Assert.Equal(["a0", "a1", "b", "added", "b"], seen);
        Assert.Equal(0, list.Count);
        seen.Clear();
        list.Raise();
        Assert.Empty(seen);
    }

    [Fact]
    public void Raising_allocates_nothing_even_right_after_a_handler_was_added()
    {
        var calls = 0;
        var list = new CallbackList<int>();
        Action<int> handler = v => calls += v;
        list.Add(handler);
        // The list, the delegate and a first Add come before the measurement, so their memory is
        // not counted. The counter belongs to this thread, so work on other threads does not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Raise(1);
        list.Remove(handler);
        list.Raise(1);
        list.Add(handler);
        list.Raise(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, calls);
    }
}
