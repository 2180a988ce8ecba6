using System.Globalization;

namespace Plugins.QelStats;

/// <summary>Thrown when a bound is asked for with a type that has none (only int, float and 64-bit stats have bounds).</summary>
public class CustomStatException : Exception
{
    /// <summary>An exception naming <paramref name="type"/> as not numerical.</summary>
    public CustomStatException(Type type)
        : base(string.Format(CultureInfo.InvariantCulture, "Given Type: {0} is NOT numerical", type?.Name))
    {
    }
}
