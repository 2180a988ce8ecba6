using System.Globalization;
using System.Numerics;
using System.Runtime.Loader;
using Engine.UI;

namespace Engine.Tests.Platform;

/// <summary>Whatever the player's locale, what the engine writes for machines (logs, files, JSON, prefs) stays the same.</summary>
public class LocaleTests
{
    [Theory]
    [MemberData(nameof(CultureScope.Awkward), MemberType = typeof(CultureScope))]
    public void MachineTextIsTheSameUnderEveryCulture(string culture)
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        using var scope = new CultureScope(culture);

        Log.Info($"half {0.5f} of {-1234.5:0.0} at {new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc):yyyy-MM-dd HH:mm:ss}");
        Assert.Contains("half 0.5 of -1234.5 at 2026-01-02 03:04:05", h.Capture.Messages(LogChannel.Information));

        var file = Path.Combine(folder.Path, "log.txt");
        using (var sink = new FileLogSink(file))
        {
            sink.Write(LogChannel.Warning, "stamped");
        }

        var stamp = File.ReadAllText(file).Split(' ')[0];
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", stamp);
        Assert.InRange(DateTime.Parse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).Year, DateTime.UtcNow.Year - 1, DateTime.UtcNow.Year + 1);

        Assert.Equal(1.5, JsonReader.ParseObject("{\"v\":1.5}")!["v"]);
        Assert.Equal("pointer at <1.5, -2> (delta <0, 0>, pressed at <0, 0>)", new PointerEvent { Position = new Vector2(1.5f, -2f) }.ToString());

        Preferences.SetFloat("ratio", 0.25f);
        Preferences.SetInt("title", 1);
        Preferences.SetInt("TİTLE", 2);
        Assert.Equal(0.25f, Preferences.GetFloat("ratio"));
        Assert.False(Preferences.HasKey("TITLE"));
        Assert.Equal((1, 2), (Preferences.GetInt("title"), Preferences.GetInt("TİTLE")));
    }

    // The facts are read once, by the type's initializer; a fresh load of the engine runs that initializer again
    // under the culture given, as a player's first use of the platform facts would.
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("", "English")]
    public void ThePlatformFactsLoadUnderAnyCulture(string culture, string language)
    {
        var context = new AssemblyLoadContext("fresh engine " + culture, isCollectible: true);
        try
        {
            using var scope = new CultureScope(culture);
            var engine = context.LoadFromAssemblyPath(typeof(PlatformInfo).Assembly.Location);
            var facts = engine.GetType("Engine.PlatformInfo", throwOnError: true)!;
            Assert.Equal(language, facts.GetProperty(nameof(PlatformInfo.SystemLanguage))!.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    }

    [Theory]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("de-DE", "German")]
    [InlineData("en-US", "English")]
    [InlineData("th-TH", "Thai")]
    public void PlatformFactsComeBackUnderTheCulture(string culture, string language)
    {
        using var scope = new CultureScope(culture);
        try
        {
            PlatformInfo.Reset();
            Assert.Equal(language, PlatformInfo.SystemLanguage);
            Assert.Matches(@"^\d+\.\d+$", PlatformInfo.ApplicationVersion);
        }
        finally
        {
            PlatformInfo.Reset();
        }
    }

    // CI runs the suite a second time under a Turkish locale and names it here, so a machine that silently fell back
    // to the invariant culture (no ICU, invariant globalisation) fails instead of passing for the wrong reason.
    [Fact]
    public void TheSuiteRunsUnderTheCultureItWasAskedFor()
    {
        var expected = Environment.GetEnvironmentVariable("CROWDRUNNER_TEST_CULTURE");
        if (string.IsNullOrEmpty(expected))
        {
            return;
        }

        Assert.Equal(expected, CultureInfo.CurrentCulture.Name);
        Assert.NotEqual(0.5.ToString(CultureInfo.InvariantCulture), 0.5.ToString(CultureInfo.CurrentCulture));
    }
}
