namespace Game.Tests.Locale;

public class LocaleTests
{
    public static TheoryData<string, long, string> CompactNumbers()
    {
        var data = new TheoryData<string, long, string>();
        foreach (var culture in new[] { "en-US", "tr-TR", "de-DE", "fr-FR", "sv-SE", "ar-SA" })
        {
            data.Add(culture, 9999, "9.999");
            data.Add(culture, 12345, "12.3K");
            data.Add(culture, 1_500_000, "1.5M");
            data.Add(culture, -25_000, "-25K");
        }

        return data;
    }

    // Compact numbers are drawn in the game's own style, "." for both groups and decimals, whatever the device says:
    // a space (French) or another minus sign (Swedish) must not leak in.
    [Theory]
    [MemberData(nameof(CompactNumbers))]
    public void CompactNumbersLookTheSameEverywhere(string culture, long value, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, KiloFormatter.KiloFormat(value));
    }
}
