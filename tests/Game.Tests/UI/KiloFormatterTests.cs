/*
 * Compares KiloFormatter's output with fixed texts. One table feeds each number as a long and as
 * an int under two cultures, and a second test covers values too large for an int. The expected
 * texts show digits cut off, not rounded: 19999 gives 19.9K.
 */
using System.Globalization;

namespace Game.Tests.UI;

public class KiloFormatterTests
{
    public static TheoryData<long, string> Table => new()
    {
        { 0, "0" },
        { 999, "999" },
        { 1234, "1.234" },
        { -5000, "-5.000" },
        { 9999, "9.999" },
        { -9999, "-9.999" },
        { 10000, "10K" },
        { -10000, "-10K" },
        { 12345, "12.3K" },
        { -12345, "-12.3K" },
        { 19999, "19.9K" },
        { 999999, "999.9K" },
        { 1000000, "1M" },
        { 1550000, "1.5M" },
        { 1234567890, "1.2B" },
        { int.MaxValue, "2.1B" },
        { int.MinValue, "-2.1B" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void BothWidthsGiveTheSameTextInEnglishAndGermanConventions(long num, string text)
    {
        foreach (var culture in new[] { "en-US", "de-DE" })
        {
            // CurrentCulture outlives the call, so it is restored even when an assert fails.
            // English would write 1,234 and German 12,3K, so the table matches neither culture's
            // own separators.
            var before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            try
            {
                Assert.Equal(text, KiloFormatter.KiloFormat(num));
                Assert.Equal(text, KiloFormatter.KiloFormat((int)num));
            }
            finally
            {
                CultureInfo.CurrentCulture = before;
            }
        }
    }

    /// <summary>
    /// T is the largest unit, so long.MinValue keeps seven digits before it.
    /// </summary>
    [Theory]
    [InlineData(2500000000000L, "2.5T")]
    [InlineData(999999999999L, "999.9B")]
    [InlineData(long.MinValue, "-9223372T")]
    public void OnlyTheWideFormReachesTrillions(long num, string text) => Assert.Equal(text, KiloFormatter.KiloFormat(num));
}
