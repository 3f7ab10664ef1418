/*
 * Pins the seeded random draws to fixed tables and the calendar helpers to UTC+8. The draws read
 * table positions derived from the seed, so the exact numbers below hold only for the same seed,
 * order of calls and table contents. The time tests use seconds since 1970 as input and change the
 * thread's culture while they run.
 */
using System.Globalization;
using GameEngine.Utils;

namespace Game.Tests.Base;

[Collection("Engine")]
public sealed class RandomAndTimeUtilsTests : BaseFixture
{
    [Fact]
    public void Seeded_draws_follow_the_tables()
    {
        RandomUtils.InitSeed(10);
        Assert.Equal(3, RandomUtils.pri_uid);
        // 83 and 17 are the neighbouring entries 14 and 15 of RAND_POOL, so the two calls in this
        // order read one entry after the other.
        Assert.Equal(83, RandomUtils.GetRandomInt());
        Assert.Equal(17, RandomUtils.GetRandom(5, 0));
        Assert.Equal(RandomUtils.RAND_POOL_K[983], RandomUtils.GetRandomK(5, 1));
        Assert.Equal(RandomUtils.RAND_POOL_K[17], RandomUtils.GetRandomK(5, 2));
        // Negative seeds and arguments must still lead to a valid table position, so only the
        // range is checked.
        RandomUtils.InitSeed(-3);
        var v = RandomUtils.GetRandomInt();
        Assert.InRange(v, 1, 100);
        Assert.InRange(RandomUtils.GetRandomK(-5000, 3), 1, 1000);
        Assert.InRange(RandomUtils.GetRandom(), 0.01f, 1f);
        Assert.Matches(@"^\d+$", RandomUtils.GetRandomVerStr());
    }

    [Fact]
    public void Tables_have_their_stated_properties()
    {
        Assert.Equal(Enumerable.Range(1, 100), RandomUtils.RAND_POOL.Order());
        Assert.Equal(83, RandomUtils.RAND_POOL[14]);
        Assert.Equal(17, RandomUtils.RAND_POOL[15]);
        var k = RandomUtils.RAND_POOL_K;
        Assert.Equal(1000, k.Length);
        Assert.Equal([5, 621, 918, 935, 574, 961, 485, 229, 768, 498], k[..10]);
        Assert.Equal([220, 140, 741, 634, 542, 72, 887, 782, 743, 14], k[990..]);
        Assert.Equal(779, k[103]);
        Assert.Equal(779, k[719]);
        // The large table is not a permutation: 779 stands at 103 and 719 and 512 is missing,
        // which leaves 999 distinct values. Evening this out would change seeded draws.
        Assert.Equal(2, k.Count(v => v == 779));
        Assert.DoesNotContain(512, k);
        Assert.Equal(999, k.Distinct().Count());
        Assert.All(k, v => Assert.InRange(v, 1, 1000));
    }

    [Fact]
    public void Calendar_values_are_read_in_utc_plus_eight_under_any_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German dates use dots and put the day first, so formatting or parsing that follows the
        // current culture would fail here.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Assert.Equal("01-01  08：00", TimeUtils.GetChatTimeString(0));
            // Second 0 is 08:00 on a Thursday in UTC+8, which gives the 4 in the seventh place.
            Assert.Equal([1970, 1, 1, 8, 0, 0, 4, 1], TimeUtils.GetDateTimeSplit(0));
            Assert.Equal(8 * 3600, TimeUtils.GetTodaySeconds(0));
            // 1970-01-04 was a Sunday: it counts as the seventh day of its week.
            Assert.Equal(518400 + 8 * 3600, TimeUtils.GetThisWeekSeconds(3 * 86400));
            // Weeks start on Monday, so Thursday 08:00 is three whole days and 8 hours in.
            Assert.Equal(3 * 86400 + 8 * 3600, TimeUtils.GetThisWeekSeconds(0));
            Assert.Equal(0, TimeUtils.GetTimeByDate("1970-01-01 08:00"));
            Assert.Equal(86400, TimeUtils.GetTimeByDate("1970-01-02 08:00:00"));
            // Midnight in UTC+8 is 8 hours before second 0, so the result is negative. The slashed
            // date below is not accepted and gives 0.
            Assert.Equal(-8 * 3600, TimeUtils.GetTimeByDate("1970-01-01"));
            Assert.Equal(0, TimeUtils.GetTimeByDate("01/02/1970"));
            Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0), TimeUtils.GetDateTime(1704067200));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.InRange(TimeUtils.UnixTimeStamp, now - 5, now + 5);
    }
}
