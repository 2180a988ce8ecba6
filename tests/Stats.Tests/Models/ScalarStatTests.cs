/*
 * Checks the single-value stats: int, long, float, bool, date and string. Set first fits the value
 * to the stat's bounds, then compares it with the current one, and its return value, IsDirty and
 * Changed must agree on whether anything changed. Constructors skip the bounds, and access through
 * another type throws without touching the stat.
 */
using Qelvaro.Plugins.QelStats.Models;

namespace Stats.Tests.Models;

public class ScalarStatTests
{
    [Theory]
    [InlineData(7, 7, 7, false)] // the current value: clean and silent
    [InlineData(7, 3, 5, true)] // below Min stores Min
    [InlineData(5, -4, 5, false)] // below Min while already at Min: no change
    [InlineData(7, 200, 100, true)] // above Max stores Max
    [InlineData(100, 200, 100, false)]
    [InlineData(7, 42, 42, true)]
    public void IntSetClampsAndCountsOnlyRealChanges(int current, int value, int expected, bool changed)
    {
        // The bounds are 5 to 100. Comparison comes after clamping: -4 on a stat at 5 becomes 5,
        // equals the current value and reports no change, while 3 on a stat at 7 becomes 5 and
        // does.
        var stat = new IntStat(5, 100, current);
        var raised = 0;
        stat.Changed += () => raised++;

        Assert.Equal(changed, stat.Set(value));
        Assert.Equal(expected, stat.Get<int>());
        Assert.Equal(changed, stat.IsDirty);
        Assert.Equal(changed ? 1 : 0, raised);
    }

    /// <summary>
    /// The smallest normal float is about 1.18e-38. A step from 0 to 1e-40 lies below it and is
    /// ignored; a step to 2e-38 lies above it and counts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 2f, true)] // clamps to Max 1
    [InlineData(1f, 2f, false)] // clamps to the current value
    [InlineData(0f, 1e-40f, false)] // below the smallest normal float: no change
    [InlineData(0f, 2e-38f, true)]
    [InlineData(0.5f, float.NaN, false)] // a NaN never gets into a bounded stat
    public void FloatSetClampsAndIgnoresDifferencesBelowTheSmallestNormal(float current, float value, bool changed)
    {
        var stat = new FloatStat(0f, 1f, current);
        Assert.Equal(changed, stat.Set(value));
        Assert.Equal(changed, stat.IsDirty);
        Assert.False(float.IsNaN(stat.Current));
    }

    [Fact]
    public void ConstructorsKeepTheCurrentValueUnclamped()
    {
        // The given 500 stays although Max is 100, so a value out of bounds can be present until
        // the next Set. With no current value given, the stat starts at Min, here -3.
        Assert.Equal(500, new IntStat(0, 100, 500).Current);
        Assert.Equal(-3, new IntStat(-3, 100).Current);
        Assert.Equal(long.MinValue, new LongStat(0, 1, long.MinValue).Current);
        var date = new DateStat();
        Assert.Equal((0L, DateTime.MaxValue.Ticks, 0L), (date.Min, date.Max, date.Current));
    }

    /// <summary>
    /// Ticks are all that is kept of a date. The kind is lost on the way in, so a UTC date with the
    /// same ticks as the stored local one is no change.
    /// </summary>
    [Fact]
    public void DateReadsAndWritesDatesWithoutAKind()
    {
        var stat = new DateStat();
        var local = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);
        Assert.True(stat.Set(local));
        Assert.Equal(local.Ticks, stat.Current);
        var back = stat.Get<DateTime>();
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
        Assert.Equal(local.Ticks, back.Ticks);
        Assert.False(stat.Set(new DateTime(local.Ticks, DateTimeKind.Utc)));
    }

    [Fact]
    public void StringComparesOrdinallyAndKeepsNullAsEmpty()
    {
        var stat = new StringStat(null);
        Assert.Equal(string.Empty, stat.Current);
        Assert.False(stat.Set<string?>(null));
        // An e followed by a combining accent, then the single precomposed letter: they look alike
        // but differ in their characters, so the second Set is a change.
        Assert.True(stat.Set("e\u0301"));
        Assert.True(stat.Set("\u00e9")); // culturally equal, ordinally not
        Assert.False(stat.Set("\u00e9"));
    }

    /// <summary>
    /// Each row pairs a stat with an access through a different type. Even conversions C# would do
    /// implicitly, such as reading an int as a float, are refused.
    /// </summary>
    public static TheoryData<BaseStat, Action<BaseStat>> WrongTypes => new()
    {
        { new IntStat(0, 1), s => s.Get<float>() },
        { new IntStat(0, 1), s => s.Set(1L) },
        { new LongStat(0, 1), s => s.Get<int>() },
        { new FloatStat(0, 1), s => s.Set(1.0) },
        { new BoolStat(true), s => s.Get<int>() },
        { new DateStat(), s => s.Get<long>() },
        { new StringStat("x"), s => s.Set(1) },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AnotherTypeThanTheStatsOwnFailsWithInvalidCast(BaseStat stat, Action<BaseStat> access)
    {
        Assert.Throws<InvalidCastException>(() => access(stat));
        Assert.False(stat.IsDirty);
    }
}
