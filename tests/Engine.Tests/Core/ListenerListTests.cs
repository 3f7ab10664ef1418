/*
 * Checks how ListenerList<Action> behaves when its callbacks change the list, throw, or dispatch
 * again while a dispatch is running. Each test adds closures that write to a local list or
 * counter, runs Dispatch with an invoker that simply calls the entry, and then compares that
 * record. The failure test also reads the log entries that the base class hands out through
 * Logged.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ListenerListTests : EngineTestBase
{
    [Fact]
    public void Entries_removed_during_a_dispatch_are_skipped_and_entries_added_wait_for_the_next()
    {
        var list = new ListenerList<Action>();
        var calls = new List<string>();
        Action c = () => calls.Add("c");
        Action added = () => calls.Add("added");
        list.Add(() =>
        {
            calls.Add("a");
            list.Remove(c);
            list.Add(added);
        });
        list.Add(() => calls.Add("b"));
        list.Add(c);

        list.Dispatch(cb => cb());
        Assert.Equal(["a", "b"], calls);
        calls.Clear();
        // This pass finds no c to remove but adds a second copy of added, which again has to wait.
        // So added runs once here while Count ends at 4.
        list.Dispatch(cb => cb());
        Assert.Equal(["a", "b", "added"], calls);
        Assert.Equal(4, list.Count);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(12, 6)]
    public void Identical_listeners_that_each_remove_one_of_their_kind_skip_the_ones_removed(int n, int expectedRuns)
    {
        // Each run removes the most recently added live entry; removed entries are not called later in the
        // dispatch. With two entries one notification calls exactly one of them.
        var list = new ListenerList<Action>();
        var runs = 0;
        Action? end = null;
        end = () =>
        {
            runs++;
            list.Remove(end);
        };
        for (var i = 0; i < n; i++) list.Add(end);

        list.Dispatch(cb => cb());

        // For n = 3 the first run removes entry 3 and the second removes entry 2, the one then
        // running. Entry 1 stays, which gives 2 runs and a Count of 1.
        Assert.Equal(expectedRuns, runs);
        Assert.Equal(n - expectedRuns, list.Count);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_dispatch_goes_on()
    {
        var list = new ListenerList<Action>();
        var after = 0;
        list.Add(() => throw new ArgumentException("listener broke"));
        list.Add(() => after++);
        list.Dispatch(cb => cb());
        Assert.Equal(1, after);
        Assert.Contains(Logged(LogKind.Exception), e => e.Condition.StartsWith("System.ArgumentException: listener broke"));
    }

    [Fact]
    public void A_nested_dispatch_follows_the_same_rules()
    {
        var list = new ListenerList<Action>();
        var calls = new List<string>();
        var depth = 0;
        Action second = () => calls.Add($"second@{depth}");
        list.Add(() =>
        {
            calls.Add($"first@{depth}");
            if (depth++ > 0) return;
            // The inner pass raises depth to 2 and still reaches second, because the removal comes
            // after it. The outer pass then has to skip second.
            list.Dispatch(cb => cb());
            list.Remove(second);
        });
        list.Add(second);
        list.Dispatch(cb => cb());
        Assert.Equal(["first@0", "first@1", "second@2"], calls);
    }
}
