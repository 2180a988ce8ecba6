/*
 * Checks how KesGmServiceSettings.Load puts the settings together from a JSON file in a folder, a
 * lookup for environment variables and an address given by the caller, with the later source
 * winning. The lookup is passed in as a function, so no test changes the real environment.
 * GmHelper captures the log, which shows whether a bad file was reported. An empty BaseUrl is the
 * sign that the client stays offline.
 */
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>Where the service is comes from a settings file and the environment, never from code.</summary>
[Collection(ClientStatics.Name)]
public sealed class ServiceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has an empty folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gm-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void FileThenEnvironmentThenCommandLine()
    {
        using var h = new GmHelper();
        File.WriteAllText(Path.Combine(_folder, "gm-settings.json"), """{"url":"https://gm.example/api/","gameId":12,"secretKey":"file-secret","trustedCertificate":"c.pem"}""");
        var env = new Dictionary<string, string> { ["CROWDRUNNER_GM_GAME_ID"] = "13" };

        // GetValueOrDefault gives null for a missing name, which Load takes as not set, so only
        // the game id differs from the file.
        var settings = KesGmServiceSettings.Load(_folder, null, env.GetValueOrDefault);
        // The slash at the end of the file's address is dropped.
        Assert.Equal("https://gm.example/api", settings.BaseUrl);
        Assert.Equal(13, settings.GameId);
        Assert.Equal("file-secret", settings.SecretKey);
        // A relative certificate path is resolved against the settings folder, not the working
        // directory.
        Assert.Equal(Path.Combine(_folder, "c.pem"), settings.TrustedCertificate);
        Assert.DoesNotContain("file-secret", settings.ToString(), StringComparison.Ordinal);

        env["CROWDRUNNER_GM_SECRET_KEY"] = "env-secret";
        settings = KesGmServiceSettings.Load(_folder, "https://127.0.0.1:5001", env.GetValueOrDefault);
        Assert.Equal("https://127.0.0.1:5001", settings.BaseUrl);
        Assert.Equal("env-secret", settings.SecretKey);
    }

    [Theory]
    [InlineData("""{"url":"ftp://gm.example","gameId":"x"}""", "must be an absolute https address")]
    [InlineData("""{"url":"http://gm.example"}""", "must be an absolute https address")]
    [InlineData("""not json "secret" """, "are not a JSON object")]
    [InlineData("""{"gameId":true}""", "\"gameId\" must be a text or a whole number")]
    public void BadSettingsAreLoggedAndLeaveTheClientOffline(string file, string logged)
    {
        using var h = new GmHelper();
        File.WriteAllText(Path.Combine(_folder, "gm-settings.json"), file);
        var settings = KesGmServiceSettings.Load(_folder, null, _ => null);
        Assert.Equal(string.Empty, settings.BaseUrl);
        Assert.Contains(h.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(h.Errors, e => e.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void NoFileAndNoEnvironmentMeansOffline()
    {
        using var h = new GmHelper();
        var settings = KesGmServiceSettings.Load(_folder, null, _ => null);
        // A missing file is a normal state: the settings stay at their defaults and nothing is
        // logged.
        Assert.Equal(string.Empty, settings.BaseUrl);
        Assert.Equal(0, settings.GameId);
        Assert.Empty(h.Errors);
    }
}
