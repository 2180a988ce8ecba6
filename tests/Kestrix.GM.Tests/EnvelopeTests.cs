/*
 * Checks what the client puts into requests and what it accepts back: the ServerReturnCode rules
 * in KesGmHelper.GetServerResult, the common form fields, culture-independent formatting, the
 * server clock offset and the store address. Some tests call the static methods directly; others
 * run a handshake against canned answers from GmTestAccess, so no server is needed. Overrides of
 * process-wide state that GmHelper does not reset, such as the culture and the URL opener, are put
 * back in finally blocks.
 */
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>The response check every endpoint shares, and the common request fields.</summary>
[Collection(ClientStatics.Name)]
public sealed class EnvelopeTests
{
    /// <summary>
    /// Success needs a code that is a whole zero, as a number or as text. A body without the field,
    /// or one that is not a JSON object, logs -1. A present but unreadable code logs 0 and still
    /// fails, so the raw value after it is what tells the cases apart.
    /// </summary>
    [Theory]
    [InlineData("""{"ServerReturnCode":0}""", true, null)]
    [InlineData("""{"ServerReturnCode":"0"}""", true, null)]
    [InlineData("""{"ServerReturnCode":3}""", false, "[KesGmHelper] : Server Error! ServerReturnCode: 3 result[\"ServerReturnCode\"] = 3")]
    [InlineData("""{"ServerReturnCode":"zero"}""", false, "[KesGmHelper] : Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = zero")]
    [InlineData("""{"ServerReturnCode":0.5}""", false, "[KesGmHelper] : Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = 0.5")]
    [InlineData("""{"ServerReturnCode":null}""", false, "[KesGmHelper] : Server Error! ServerReturnCode: 0 result[\"ServerReturnCode\"] = ")]
    [InlineData("""{"playerId":5}""", false, "[KesGmHelper] : Server Error! ServerReturnCode: -1")]
    [InlineData("""[{"ServerReturnCode":0}]""", false, "[KesGmHelper] : Server Error! ServerReturnCode: -1")]
    [InlineData("<html>502</html>", false, "[KesGmHelper] : Server Error! ServerReturnCode: -1")]
    [InlineData("", false, "[KesGmHelper] : Server Error! ServerReturnCode: -1")]
    public void ServerResultFollowsTheEnvelopeRules(string body, bool success, string? logged)
    {
        using var h = new GmHelper();
        Assert.Equal(success, KesGmHelper.GetServerResult(body, out var result));
        // The parsed result is handed out for any object body, even a failed one, so a non-null
        // result does not mean success.
        Assert.Equal(body.StartsWith('{'), result is not null);
        if (logged is null)
        {
            Assert.Empty(h.Errors);
        }
        else
        {
            Assert.Equal([logged], h.Errors);
        }
    }

    [Fact]
    public void ANullBodyCanNotBeParsed()
    {
        using var h = new GmHelper();
        // Null takes a different path from an empty body: it logs its own message and no return
        // code.
        Assert.False(KesGmHelper.GetServerResult(null, out var result));
        Assert.Null(result);
        Assert.Equal(["[KesGmHelper] : Response CAN NOT be parsed: null"], h.Errors);
    }

    [Fact]
    public void CreateRequestHoldsTheCommonFieldsInOrderAndRequiresTheConfig()
    {
        using var h = new GmHelper();
        Assert.Throws<InvalidOperationException>(KesGm.CreateRequest);
        // Game id 0 logs an error, yet the config is kept, so CreateRequest stops throwing and
        // sends "0" as the id.
        KesGm.Initialize(new KesGmConfig(0, "key"));
        var form = KesGm.CreateRequest();
        Assert.Equal([new("clientApiVersion", "1.2"), new("secretKey", "key"), new KeyValuePair<string, string>("gameId", "0")], form.Fields);
        Assert.Contains("[KesGm] : Please change default gameId to a valid value!", h.Errors);
    }

    /// <summary>
    /// Each culture breaks naive formatting differently: German uses a decimal comma, Saudi Arabic
    /// defaults to a non-Gregorian calendar, and Turkish has its own casing for the letter i.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("tr-TR")]
    public void RequestsAndStoredDatesDoNotFollowTheDevicesCulture(string culture)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        try
        {
            var now = new DateTime(2026, 5, 6, 10, 0, 0, DateTimeKind.Utc);
            using var h = new GmHelper("https://gm.test", now);
            var sent = GmTestAccess.Answer(_ => (200, GmTestAccess.InitializeBody(gameSettings: """{"minClientVersion":1.25}""")));
            h.AddController();
            h.RunUntil(() => KesGmControllerBase.IsInitialized, 2f);
            var (path, form, timeout, chunked) = sent.Single();
            Assert.Equal(("/initialize", 5f, false), (path, timeout, chunked));
            Assert.Equal("1.2", form.Get("clientApiVersion"));
            Assert.Equal("1.2", form.Get("clientVersion"));
            // Parsed by German rules the point would be a group separator and 1.25 would read as
            // 125.
            Assert.Equal(1.25f, KesGm.GameSettings.MinClientVersion);
            Assert.Equal("06 May 2026", Preferences.GetString(KesGmConfig.InitialLaunchTimeKey));
            // The stored text holds only the day, so the launch time reads back as midnight, not
            // 10:00.
            Assert.Equal(now.Date, KesGm.Config!.InitialLaunchTime);
            Assert.Contains("[DEBUG] [KesGmController] : MinClientVersion: 1.25", h.Capture.Messages(LogChannel.Warning));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ServerTimeRunsBehindTheDeviceByTheDifferenceOnceInitialized()
    {
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        using var h = new GmHelper(now: now);
        Assert.Equal(now, KesGm.ServerTimeNow);
        // The answer says 11:59:00 while the device says 12:00:00, so the kept difference is
        // device minus server, 60 seconds.
        GmTestAccess.CompleteHandshake(h, serverTime: now.AddSeconds(-60));
        Assert.Equal(now.AddSeconds(-60), KesGm.ServerTimeNow);
        h.Now = now.AddHours(1);
        // The difference is subtracted from the live clock on each read: 13:00:00 on the device
        // gives 12:59:00.
        Assert.Equal(now.AddHours(1).AddSeconds(-60), KesGm.ServerTimeNow);
        Assert.Contains(h.Capture.Entries, e => e.Message == "[KesGm] : Server Time is set to 03/01/2026 11:59:00 Time Difference is 60");
    }

    /// <summary>
    /// Desktop falls back to the Apple address. In the last case the slashes, question mark and
    /// equals sign are percent-encoded, so the id can't add path segments or a query; dots stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Desktop, "123", "https://apps.apple.com/app/id123")]
    [InlineData(PlatformKind.IOS, "123", "https://apps.apple.com/app/id123")]
    [InlineData(PlatformKind.Android, "com.kestrix.crowdrunner", "https://play.google.com/store/apps/details?id=com.kestrix.crowdrunner")]
    [InlineData(PlatformKind.Desktop, "1/../../evil?x=1", "https://apps.apple.com/app/id1%2F..%2F..%2Fevil%3Fx%3D1")]
    public void StorePageUsesThePlatformsStoreAndEscapesTheId(PlatformKind kind, string id, string expected)
    {
        using var h = new GmHelper();
        PlatformInfo.Kind = kind;
        var opened = new List<string>();
        // Captures the address instead of opening a browser. OriginalString keeps the escapes
        // exactly as they were built.
        PlatformInfo.UrlOpenerOverride = u => opened.Add(u.OriginalString);
        try
        {
            // Constructing the client installs the settings that the static OpenStorePage reads,
            // so the instance itself can be discarded.
            _ = new KesGm(new KesGmGameSettings(id, false, false, false));
            KesGm.OpenStorePage();
        }
        finally
        {
            PlatformInfo.UrlOpenerOverride = null;
        }

        Assert.Equal([expected], opened);
    }
}
