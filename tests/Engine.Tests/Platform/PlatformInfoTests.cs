/*
 * Checks the static PlatformInfo: language names for cultures, which addresses may be opened, the
 * advertising id callback and the facts about the device. The address test swaps in a static
 * opener and adds a log sink, so it puts both back in a finally block and later tests see neither.
 */
using System.Globalization;

namespace Engine.Tests.Platform;

public class PlatformInfoTests
{
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("sr-Latn-RS", "SerboCroatian")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("sw-KE", "Unknown")]
    [InlineData("", "English")]
    public void LanguageNamesFollowTheGamesList(string culture, string expected) =>
        Assert.Equal(expected, PlatformInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));

    [Theory]
    [InlineData("https://example.test/app", true)]
    [InlineData("http://example.test/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void OpenUrlPassesOnlyWebAddresses(string url, bool opened)
    {
        var seen = new List<Uri>();
        // The list's Add takes the opener's place, so an accepted address is recorded as a Uri and
        // counted instead of launched.
        PlatformInfo.UrlOpenerOverride = seen.Add;
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Equal(opened, PlatformInfo.OpenUrl(url));
            // The result and the opener must agree: true goes with one call, false with none.
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally
        {
            PlatformInfo.UrlOpenerOverride = null;
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void AdvertisingIdArrivesInALaterFrameAsZerosOnTheDesktop()
    {
        using var h = new Helper();
        string? id = null;
        Assert.True(PlatformInfo.RequestAdvertisingId((i, tracking, error) => id = i));
        // Still null once the request has returned true, so the callback did not run inside the
        // call.
        Assert.Null(id);
        h.Frames(2);
        Assert.Equal(PlatformInfo.ZeroAdvertisingId, id);
    }

    [Fact]
    public void FactsArePresentAndStable()
    {
        // Exactly two numeric parts: 1.0 matches, 1.0.0 does not.
        Assert.Matches(@"^\d+\.\d+$", PlatformInfo.ApplicationVersion);
        Assert.False(string.IsNullOrWhiteSpace(PlatformInfo.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(PlatformInfo.OperatingSystem));
        Assert.Equal(PlatformInfo.DeviceUniqueId, PlatformInfo.DeviceUniqueId);
        Assert.Equal(32, PlatformInfo.DeviceUniqueId.Length);
    }
}
