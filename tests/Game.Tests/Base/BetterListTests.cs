/*
 * Pins the observable behaviour of BetterList: how its public buffer grows, what stays behind in
 * freed slots, when the array is shared with the caller, and how elements are compared and sorted.
 * Each test builds its own lists, so nothing carries over between them. Many assertions read
 * buffer directly beside Count, because slots past the count and the identity of the array are
 * part of what is pinned.
 */
using Engine.Mathematics;

namespace Game.Tests.Base;

public sealed class BetterListTests
{
    /// <summary>
    /// A negative initial selects the parameterless constructor. Capacity doubles with a floor of
    /// 32: the 33rd add takes 32 to 64 and the 21st takes 20 to 40, but 10 doubled is only 20, so
    /// it becomes 32.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 32)]
    [InlineData(-1, 33, 64)]
    [InlineData(-1, 65, 128)]
    [InlineData(10, 11, 32)]
    [InlineData(20, 21, 40)]
    [InlineData(0, 1, 32)]
    public void Growth(int initial, int adds, int capacity)
    {
        var list = initial < 0 ? new BetterList<int>() : new BetterList<int>(initial);
        for (var i = 0; i < adds; i++) list.Add(i);
        Assert.Equal(capacity, list.buffer!.Length);
        Assert.Equal(adds, list.Count);
    }

    [Fact]
    public void Empty_list_answers_as_empty_and_the_indexer_fails()
    {
        var list = new BetterList<int>();
        Assert.Null(list.buffer);
        Assert.False(list.Contains(0) || list.IndexOf(0) >= 0);
        Assert.Equal(0, list.size);
        Assert.Equal(-1, list.IndexOf(0));
        Assert.Null(list.ToArray());
        Assert.Empty(list);
        Assert.ThrowsAny<Exception>(() => list[0]);
        // Removing from a list that has no buffer yet must return quietly, unlike the indexer read
        // above.
        list.RemoveAt(0);
        Assert.False(list.Remove(1));
    }

    [Fact]
    public void Insert_past_the_end_appends_and_a_full_list_grows_once()
    {
        var list = new BetterList<string>(3) { "a", "b", "c" };
        // Index 10 lies beyond the count of 3, so the item is appended; the full array of 3 grows
        // to 32, not to 6.
        list.Insert(10, "x");
        Assert.Equal(["a", "b", "c", "x"], list);
        Assert.Equal(32, list.buffer!.Length);
        list.Insert(0, "f");
        Assert.Equal(["f", "a", "b", "c", "x"], list);
    }

    [Fact]
    public void Removal_leaves_the_slots_as_specified()
    {
        var list = new BetterList<string> { "a", "b", "c" };
        list.Remove("b");
        Assert.Equal(2, list.Count);
        // Remove shifts the tail left but leaves the old last slot as it was, hence the second
        // "c". RemoveAt, below, leaves null in that slot.
        Assert.Equal(["a", "c", "c"], list.buffer!.Take(3));
        list = new BetterList<string> { "a", "b", "c" };
        list.RemoveAt(2);
        Assert.Equal(["a", "b", null], list.buffer!.Take(3));
        list.RemoveAt(5);
        Assert.Equal(2, list.Count);
        list.Clear();
        // Clear keeps the array and its contents, so index 0 still yields the old "a".
        Assert.Equal("a", list[0]);
        Assert.Equal(32, list.buffer!.Length);
    }

    [Fact]
    public void ToArray_trims_and_returns_the_backing_array()
    {
        var list = new BetterList<int> { 1, 2 };
        var array = list.ToArray()!;
        Assert.Same(list.buffer, array);
        Assert.Equal(2, array.Length);
        list[0] = 9;
        Assert.Equal(9, array[0]);
        // The trimmed array is full, so this add moves the list to a new one and the array handed
        // out earlier stops following it.
        list.Add(3);
        Assert.Equal(32, list.buffer!.Length);
        list[0] = 7;
        Assert.Equal(9, array[0]);
    }

    [Fact]
    public void Enumeration_reads_the_count_live_and_CopyTo_honours_the_capacity()
    {
        var list = new BetterList<int> { 1, 2 };
        var seen = new List<int>();
        foreach (var v in list)
        {
            seen.Add(v);
            // Adding inside the loop does not throw, as it would with List; the new item is
            // visited too.
            if (v == 1) list.Add(3);
        }
        Assert.Equal([1, 2, 3], seen);
        var target = new int[100];
        list.CopyTo(target, 0, 0, 100);
        Assert.Equal(3, target[2]);
        var exact = new int[5];
        list.CopyTo(exact, 1);
        Assert.Equal([0, 1, 2, 3, 0], exact);
    }

    [Fact]
    public void Equality_by_element_type()
    {
        var colours = new BetterList<Color> { new(float.NaN, 0, 0, 1) };
        var hasNaNColour = colours.Contains(new Color(float.NaN, 0, 0, 1));
        Assert.True(hasNaNColour);
        var vectors = new BetterList<Vector3> { new(float.NaN, 0, 0) };
        var hasNaNVector = vectors.Contains(new Vector3(float.NaN, 0, 0));
        Assert.False(hasNaNVector);
        vectors.Add(new Vector3(1, 2, 3));
        Assert.Equal(1, vectors.IndexOf(new Vector3(1, 2, 3)));
        Assert.Equal(-1, vectors.IndexOf(new Vector3(1, 2, 3.001f)));
        var uvs = new BetterList<Vector2> { new(float.NaN, 1) };
        Assert.False(uvs.Remove(new Vector2(float.NaN, 1)));
    }

    private readonly record struct Tagged(int Key, string Tag);

    [Fact]
    public void Sort_is_stable_and_an_inconsistent_comparer_still_returns()
    {
        var list = new BetterList<Tagged> { new(3, "a"), new(1, "b"), new(2, "c"), new(1, "d") };
        list.Sort((x, y) => x.Key - y.Key);
        Assert.Equal(["b", "d", "c", "a"], list.Select(t => t.Tag));

        var ints = new BetterList<int>();
        for (var i = 0; i < 50; i++) ints.Add(i);
        // This comparer calls every pair out of order, so a sort that repeats until nothing moves
        // would never end.
        ints.Sort((_, _) => 1);
        Assert.Equal(50, ints.Count);
        var overflow = new BetterList<int> { int.MaxValue, int.MinValue, 0 };
        // int.MaxValue - int.MinValue wraps to -1, which contradicts the real order; only the
        // return and the count are checked.
        overflow.Sort((x, y) => x - y);
        Assert.Equal(3, overflow.Count);
    }
}
