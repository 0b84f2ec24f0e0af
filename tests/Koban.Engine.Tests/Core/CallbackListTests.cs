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
            list.Remove(second);
        });
        list.Add(second);
        list.Raise(1);
        list.Raise(2);
        Assert.Equal(["a1", "b1", "a2"], seen);
        new CallbackList().Raise();
    }
}
