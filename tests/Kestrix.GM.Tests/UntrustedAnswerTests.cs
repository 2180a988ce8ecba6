/*
 * Feeds generated bodies first to the response check and settings parsers directly, then through
 * the whole handshake as the answer to a fresh client. Both loops use fixed seeds, so a failing
 * body comes up again at the same number on the next run. The checks compare outcomes with each
 * other, as a random body has no answer known beforehand.
 */
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>
/// Thousands of random and mutated service answers: nothing throws into the frame loop (the test world
/// rethrows), each outcome is the logged one, the handshake never stays in Initializing, and the stored
/// settings are never replaced by something unreadable.
/// </summary>
[Collection(ClientStatics.Name)]
public sealed class UntrustedAnswerTests
{
    [Fact]
    public void ResponseCheckAndSettingsParsersTakeAnyBody()
    {
        using var h = new GmHelper();
        var generator = new BodyGenerator(seed: 1307);
        for (var n = 0; n < 4000; n++)
        {
            var body = generator.Next();
            // Errors are counted per body, so those of the previous round must go first.
            h.Capture.Clear();
            var ok = KesGmHelper.GetServerResult(body, out var result);
            var parsed = JsonReader.ParseObject(body);
            // Works out the verdict separately: the body must be an object whose code, as trimmed
            // text, is the integer 0. Text " 0 " passes; 1, "abc" or a missing code fails.
            var expected = parsed is not null && parsed.TryGetValue("ServerReturnCode", out var code) && KesGmHelper.ValueText(code).Trim() is var t
                && int.TryParse(t, out var c) && c == 0;
            Assert.True(expected == ok, "body #" + n + ": " + body);
            Assert.Equal(ok ? 0 : 1, h.Errors.Count());
            Assert.True(ok || h.Errors.Single().StartsWith("[KesGmHelper] : Server Error! ServerReturnCode: ", StringComparison.Ordinal), body);
            // The result depends on parsing alone: {"ServerReturnCode":1} fails the check but
            // still yields a result.
            Assert.Equal(parsed is not null, result is not null);

            var settings = KesGmGameSettings.FromJson(body);
            // Null is a valid outcome for an unreadable body, but a number too large for a float
            // must not come through as infinity.
            Assert.True(settings is null || float.IsFinite(settings.MinClientVersion));
            if (result is not null && result.GetValueOrDefault("gameSettings") is { } inner)
            {
                // Nested settings take the same path, with defaults when unreadable; the only
                // demand here is that nothing throws.
                new KesGmGameSettings().CopyFrom(KesGmGameSettings.FromJson(inner) ?? new KesGmGameSettings());
            }
        }
    }

    [Fact]
    public void HandshakeEndsInitializedOrFailedOnAnyAnswer()
    {
        var generator = new BodyGenerator(seed: 2026);
        var outcomes = new Dictionary<KesGm.InitializationStatus, int>();
        for (var n = 0; n < 1500; n++)
        {
            var body = generator.Next();
            using var h = new GmHelper("https://gm.test");
            const string stored = """{"kept":1}""";
            // Starts from readable settings, so the parse check after the handshake fails if a bad
            // answer overwrites them.
            Preferences.SetString("settings", stored);
            // The status is 200 for each body, so a failure here comes from the content and not
            // from HTTP. It is set before Initialize, which sends the request.
            GmTestAccess.Answer(_ => (200, body));
            InternetConnectionController.Initialize();
            _ = new KesGm(new KesGmGameSettings());
            _ = KesGm.RemoteSettings;
            KesGm.Initialize(new KesGmConfig(1, GmHelper.SecretKey));
            h.Frames(3);

            var status = KesGm.Status;
            outcomes[status] = outcomes.GetValueOrDefault(status) + 1;
            Assert.True(status is KesGm.InitializationStatus.Initialized or KesGm.InitializationStatus.Failed, "body #" + n + " left " + status + ": " + body);
            Assert.Equal(status == KesGm.InitializationStatus.Failed, h.Errors.Any(e => e.StartsWith("[KesGm] : Initialization FAILED!", StringComparison.Ordinal)));
            // A player id above zero must go with success and only with it, so a failed answer may
            // not leave one behind.
            Assert.Equal(status == KesGm.InitializationStatus.Initialized, KesGm.PlayerId > 0);
            Assert.NotNull(JsonReader.ParseObject(Preferences.GetString("settings")));
            Assert.True(KesGm.RemoteSettings.IsRemoteSettingsReceived);
            // Accepts years 2000 to 2199, so a wild time in the answer must not reach the clock.
            Assert.True(KesGm.ServerTimeNow.Year is > 1999 and < 2200);
            Assert.True(float.IsFinite(KesGm.GameSettings.MinClientVersion));
        }

        // The generator reaches both outcomes in numbers, so neither path goes untested.
        Assert.True(outcomes.GetValueOrDefault(KesGm.InitializationStatus.Initialized) > 100);
        Assert.True(outcomes.GetValueOrDefault(KesGm.InitializationStatus.Failed) > 100);
    }
}
