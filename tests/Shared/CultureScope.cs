using System.Globalization;

namespace TestSupport;

/// <summary>Runs the code inside under another culture (formatting and UI language), restoring the previous ones.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>Cultures whose conventions differ from the invariant one where it hurts: decimal comma, dotted and dotless i, other calendars, time separators and minus signs.</summary>
    public static TheoryData<string> Awkward => ["tr-TR", "de-DE", "fr-FR", "th-TH", "fi-FI", "sv-SE", "ar-SA"];

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}
