/*
 * Compares what a separate Chromium process prints or fetches with what the service holds. The
 * first test plays a session through the client, waits until its reports have been delivered, and
 * only then dumps the page and searches it for the rows. The second leaves the client out: it
 * stores a snapshot directly, lets the page refresh itself and reads the number of fetches from
 * /metrics. Both go through Chromium, which returns the browser's standard output once it has
 * exited.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Engine;
using GmServer;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

/// <summary>
/// The dashboard in a real browser: headless Chromium loads the page of a player that just reported and the
/// session, progress and event rows are in the DOM it built. The browser trusts exactly the service's own
/// certificate (by its public-key hash), never any certificate.
/// </summary>
public sealed class DashboardBrowserTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>Where the test leaves its screenshot of the page, for a developer to look at.</summary>
    public static readonly string ScreenshotPath = Path.Combine(Path.GetTempPath(), "crowdrunner-dashboard.png");

    private GmServerHost Server => fixture.Server;

    [Fact]
    public void A_just_reported_session_shows_in_the_browser()
    {
        Server.Faults.Clear();
        using var h = new GmHelper(Server.BaseAddress);
        h.Host.Step = 1f / 16f;
        // A new device id keeps rows of earlier sessions off the player's page. It is set before
        // AddController because the handshake sends it.
        Preferences.SetString(KesGmConfig.DeviceIdKey, "dashboard-" + Guid.NewGuid().ToString("N"));
        h.AddController();
        h.PumpUntil(() => KesGm.IsInitialized && KesGmControllerBase.IsInitialized);
        KesGm.PlayerProgress!.StartProgress();
        KesGm.Reporting!.SaveAdWatched(AdFormat.RewardedVideo);
        KesGm.Reporting.Payment(false, "receipt-" + Guid.NewGuid().ToString("N"), true, 0.99m, "EUR");
        h.Host.RunFor(4f);
        KesGm.PlayerProgress.StopProgress(1);
        h.Host.Pause(true);
        // Four signs that nothing is left to send: no impressions, no changed session keys, no
        // stored progress and no open payment. A page loaded earlier could lack some of the rows.
        h.PumpUntil(() => Preferences.GetString("gmSentImpressionData", "{}") == "{}" && Preferences.GetString("gmUpdatedSessionDataKeys").Length == 0
            && !Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey) && !KesGm.Reporting.IsPaymentInProgress);
        // The keys come as a comma-separated list; the last one of the latest confirmation belongs
        // to the session just played.
        var key = Server.Database.Requests("/updateSessionDataSuccess")[^1].Fields["keys"].Split(',')[^1];

        var page = Server.BaseAddress + "/?player=" + KesGm.PlayerId;
        var dom = Chromium("--dump-dom", page);
        Assert.Contains($"id=\"player-{KesGm.PlayerId}\"", dom);
        // The key is escaped because it becomes part of a pattern. A dot does not match a line
        // break, so "confirmed" has to stand on the same line as the start of the row.
        Assert.Matches($"<tr class=\"session\" data-key=\"{Regex.Escape(key)}\">.*?confirmed", dom);
        Assert.Matches("<tr class=\"progress\" data-key=\"L001\">.*?won", dom);
        Assert.Contains("<tr class=\"event\" data-key=\"payment\">", dom);
        Assert.Contains("Rewarded Video", dom);

        // Removes the picture of an earlier run, which would otherwise pass the size check; a
        // missing file is no error for Delete.
        File.Delete(ScreenshotPath);
        Chromium("--screenshot=" + ScreenshotPath, "--window-size=1280,1400", Server.BaseAddress + "/");
        Assert.True(new FileInfo(ScreenshotPath).Length > 10_000, "the screenshot is missing or blank");
    }

    [Fact]
    public async Task The_page_fetches_itself_again_and_swaps_its_body_in_place()
    {
        // Makes sure there is at least one player, since the test looks for a player row in the
        // page.
        new ReportingStore(Server.Database).StoreSnapshots(Server.Database.PlayerFor(1, "refresh-" + Guid.NewGuid().ToString("N")), [new("refresh-" + Guid.NewGuid().ToString("N"), 3, "{}")]);
        var before = await DashboardFetches();

        // Virtual time runs the page's five-second refresh three times without waiting fifteen seconds.
        var dom = Chromium("--virtual-time-budget=16000", "--dump-dom", Server.BaseAddress + "/");
        Assert.Contains("<tr class=\"player\"", dom);
        Assert.Contains("Game service dashboard", dom);
        var after = 0L;
        // Waits at most 50 * 200 ms, ten seconds. The first load and the refreshes at 5, 10 and 15
        // virtual seconds make up to four fetches, of which three are required.
        for (var wait = 0; wait < 50 && after < before + 3; wait++)
        {
            // The exporter answers from a copy a moment old.
            await Task.Delay(200);
            after = await DashboardFetches();
        }

        Assert.True(after >= before + 3, $"the page was fetched {after - before} times");
    }

    /// <summary>
    /// Adds up the request counts for the route "/" from the metrics text. There can be several
    /// such lines, one per set of labels, and the number after the last space is the count. With no
    /// matching line the sum is 0. The client accepts only a certificate whose bytes equal the
    /// service's own.
    /// </summary>
    private async Task<long> DashboardFetches()
    {
        using var client = new HttpClient(new HttpClientHandler { ServerCertificateCustomValidationCallback = (_, c, _, _) => c is not null && c.RawData.AsSpan().SequenceEqual(Server.Certificate.RawData) });
        var metrics = await client.GetStringAsync(Server.BaseAddress + "/metrics");
        return metrics.Split('\n')
            .Where(l => l.StartsWith("http_server_request_duration_seconds_count{", StringComparison.Ordinal) && l.Contains("http_route=\"/\"", StringComparison.Ordinal))
            .Sum(l => long.Parse(l[(l.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    private string Chromium(params string[] arguments)
    {
        // Looks through the whole PATH for the first name before trying the second, and throws if
        // neither is found.
        var browser = new[] { "chromium", "chromium-browser" }
            .Select(name => Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists))
            .FirstOrDefault(p => p is not null)
            ?? throw new InvalidOperationException("Chromium is not installed: ./test.sh installs Debian's chromium package (apt-get install chromium).");
        // A profile of its own keeps cache and locks of one run away from the next; it is deleted
        // even when the run fails.
        var profile = Directory.CreateTempSubdirectory("chromium-").FullName;
        try
        {
            // The browser flag expects the SHA-256 of the public key structure in Base64, not a
            // hash of the whole certificate.
            var spki = Convert.ToBase64String(SHA256.HashData(Server.Certificate.PublicKey.ExportSubjectPublicKeyInfo()));
            var info = new ProcessStartInfo(browser) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { "--headless", "--no-sandbox", "--disable-gpu", "--no-first-run", "--user-data-dir=" + profile, "--ignore-certificate-errors-spki-list=" + spki }.Concat(arguments))
            {
                info.ArgumentList.Add(argument);
            }

            using var process = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read. Otherwise
            // a full error pipe would block the browser, and ReadToEnd would never return.
            var stderr = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "Chromium did not finish");
            Assert.True(process.ExitCode == 0, "Chromium failed: " + stderr.Result);
            return output;
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }
}
