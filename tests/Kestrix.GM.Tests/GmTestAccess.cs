using System.Text.Json;
using Engine;
using Engine.Web;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>Canned service answers for tests that need an initialized client but no server.</summary>
internal static class GmTestAccess
{
    public const string DefaultGameSettings = """{"minClientVersion":0,"appStoreId":"42","trackProgress":true}""";

    /// <summary>The body of a successful "/initialize" answer; null arguments leave that field out.</summary>
    public static string InitializeBody(long playerId = 7, DateTime? serverTime = null, string? gameSettings = DefaultGameSettings, string? settings = null, int? abTestId = null, int abTestGroup = 0)
    {
        var answer = new Dictionary<string, object> { ["ServerReturnCode"] = 0, ["playerId"] = playerId };
        if (gameSettings is not null)
        {
            answer["gameSettings"] = gameSettings;
        }

        if (serverTime is { } t)
        {
            answer["serverTime"] = new DateTimeOffset(t).ToUnixTimeMilliseconds();
        }

        if (settings is not null)
        {
            answer["settings"] = settings;
        }

        if (abTestId is { } ab)
        {
            answer["abTestId"] = ab;
            answer["abTestGroup"] = abTestGroup;
        }

        return JsonSerializer.Serialize(answer);
    }

    /// <summary>Every request is answered at once with <paramref name="answer"/> (path → status and body); the forms sent are kept.</summary>
    public static List<(string Path, WebForm Form, float Timeout, bool Chunked)> Answer(Func<string, (int Status, string Body)> answer)
    {
        var sent = new List<(string, WebForm, float, bool)>();
        KesGm.Transport = (path, form, timeout, chunked) =>
        {
            sent.Add((path, form, timeout, chunked));
            var (status, body) = answer(path);
            return WebRequest.Answered("https://gm.test" + path, status, body);
        };
        return sent;
    }

    /// <summary>Runs a handshake against a canned successful answer.</summary>
    public static void CompleteHandshake(GmHelper h, DateTime? serverTime = null, string? settings = null)
    {
        KesGm.KesGmTrackerUrl = "https://gm.test";
        Answer(_ => (200, InitializeBody(serverTime: serverTime, settings: settings)));
        InternetConnectionController.Initialize();
        _ = new KesGm(new KesGmGameSettings());
        _ = KesGm.RemoteSettings;
        KesGm.Initialize(new KesGmConfig(1, GmHelper.SecretKey));
        h.RunUntil(() => KesGm.IsInitialized, 1f);
    }
}
