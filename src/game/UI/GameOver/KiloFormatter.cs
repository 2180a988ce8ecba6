using System.Globalization;

namespace Game;

/// <summary>
/// Compact number texts for scores and rewards: up to four digits grouped ("9.999"), larger amounts with one
/// truncated decimal and a suffix ("12.3K", "1.5M", "1.2B", and "2.5T" for 64-bit amounts). Both the group
/// separator and the decimal point come out as ".", whatever the device's number conventions.
/// </summary>
public static class KiloFormatter
{
    public static string KiloFormat(int num) => Format(num, allowTrillions: false);

    public static string KiloFormat(long num) => Format(num, allowTrillions: true);

    // Decimal keeps the truncation exact and also gives the smallest value of each width a positive counterpart.
    private static string Format(decimal num, bool allowTrillions)
    {
        string text;
        if (num >= 10000m)
        {
            var (divisor, format) = num switch
            {
                < 1_000_000m => (1_000m, "{0:0.#}K"),
                < 1_000_000_000m => (1_000_000m, "{0:0.#}M"),
                _ when !allowTrillions || num < 1_000_000_000_000m => (1_000_000_000m, "{0:0.#}B"),
                _ => (1_000_000_000_000m, "{0:0.#}T"),
            };
            var value = decimal.Floor(num / divisor * 10m) / 10m;
            text = string.Format(CultureInfo.InvariantCulture, format, value);
        }
        else if (num <= -10000m)
        {
            return "-" + Format(-num, allowTrillions);
        }
        else
        {
            text = num.ToString("N0", CultureInfo.InvariantCulture);
        }

        // The invariant culture groups with "," and the game's own style groups with ".": the device's conventions
        // (a space in French, "," or "." elsewhere) never come into it.
        return text.Replace(",", ".", StringComparison.Ordinal);
    }
}
