/*
 * Checks how UniqueIDHelper hands out integers from an inclusive range. The search goes on from
 * the last id given and wraps from max to min; with checking on, it skips recorded ids until they
 * are removed.
 */
using Plugins.Base;
using Plugins.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class UniqueIDHelperTests : BaseFixture
{
    [Fact]
    public void Without_checking_ids_cycle_through_the_range()
    {
        var ids = new UniqueIDHelper(1, 3, false);
        Assert.Equal([1, 2, 3, 1, 2], Enumerable.Range(0, 5).Select(_ => ids.GetUniqueID()));
    }

    [Fact]
    public void Full_range_answers_min_with_the_error_line_and_does_not_record_it()
    {
        BaseLogger.Init();
        var ids = new UniqueIDHelper(1, 3, true);
        Assert.Equal([1, 2, 3], Enumerable.Range(0, 3).Select(_ => ids.GetUniqueID()));
        // With 1 to 3 taken, min comes back as a duplicate. Count stays 3, and once 2 is removed
        // it is the one free id.
        Assert.Equal(1, ids.GetUniqueID());
        Assert.Contains("循环2次后依然无法找到对应UID,强制返回 1|3", ReadLog());
        Assert.Equal(3, ids.Count);
        ids.RemoveUniqueID(2);
        Assert.Equal(2, ids.GetUniqueID());
    }

    [Fact]
    public void Roll_back_restarts_the_search_at_min()
    {
        var ids = new UniqueIDHelper(1, 10, true);
        for (var i = 0; i < 5; i++) ids.GetUniqueID();
        // Ids 1 to 5 are taken and the search stands at 6; without the restart the next id would
        // be 6, not 2.
        ids.RemoveUniqueIDRollBack(2);
        Assert.Equal(2, ids.GetUniqueID());
        // The search stands just after 2, so it passes 3, finds the freed 4, then passes 5 and
        // gives 6.
        ids.RemoveUniqueID(4);
        Assert.Equal(4, ids.GetUniqueID());
        Assert.Equal(6, ids.GetUniqueID());
        Assert.False(ids.AddUniqueID(6));
        // Recording 9 does not move the search, so 7 is next.
        Assert.True(ids.AddUniqueID(9));
        Assert.Equal(7, ids.GetUniqueID());
    }

    /// <summary>
    /// The first and last cases need a search across more than 1000 used ids: -100000 plus 1500
    /// used ids gives -98500.
    /// </summary>
    public static TheoryData<int, int, int[], int> FreeIdCases => new()
    {
        { 1, 5000, Enumerable.Range(1, 1001).ToArray(), 1002 },
        { 1, 3, [1, 2], 3 },
        { -100000, -50000, Enumerable.Range(-100000, 1500).ToArray(), -98500 },
    };

    [Theory]
    [MemberData(nameof(FreeIdCases))]
    public void An_id_in_use_is_never_handed_out_while_free_ids_remain(int min, int max, int[] used, int expected)
    {
        BaseLogger.Init();
        var ids = new UniqueIDHelper(min, max, true);
        foreach (var id in used) ids.AddUniqueID(id);
        Assert.Equal(expected, ids.GetUniqueID());
        Assert.DoesNotContain("强制返回", ReadLog());
    }
}
