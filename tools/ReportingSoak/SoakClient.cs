using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;
using KestrixGames;
using KestrixGM;

namespace ReportingSoak;

/// <summary>
/// Drives the service client on a fixed-step world: every frame is 1/16 s of world time (exact in binary, so
/// the client's rounded seconds and the ledger's agree), paced by a short sleep so that real requests answer.
/// Ledger entries are written to the preference store just before the client acts, so the client's own save
/// stores both together: after a kill the ledger and the client's stored state always agree.
/// </summary>
public sealed class SoakClient
{
    public const float Step = 1f / 16f;
    public const string LedgerPrefix = "soak.";
    private readonly HeadlessHost _host = new(Step);
    private double _foregroundSince;

    public SoakClient(string dataFolder, KesGmServiceSettings service)
    {
        Preferences.Open(dataFolder);
        Log.RemoveConsole();
        Log.AddSink(new FileLogSink(Path.Combine(dataFolder, "soak.log")));
        KesLog.IsDebugModeOn = true;
        service.Apply();
        PlatformInfo.ApplicationVersion = "1.2";
        _host.World.MakeCurrent();
        var obj = new SceneObject("GM", active: false);
        var controller = obj.AddComponent<KesGmController>();
        controller.Configure(service.GameId, service.SecretKey, new GameSettings());
        obj.SetActive(true);
        KesGmControllerBase.DoAfterInitialized(() => _foregroundSince = _host.World.Time.RealNow);
    }

    /// <summary>Plays levels until killed (or <paramref name="levels"/> of them, when positive).</summary>
    public int Play(int seed, int levels)
    {
        var random = new Random(seed + Preferences.GetInt(LedgerPrefix + "runs"));
        Preferences.SetInt(LedgerPrefix + "runs", Preferences.GetInt(LedgerPrefix + "runs") + 1);
        Preferences.Save();
        WaitReady();
        Console.WriteLine("READY");
        for (var played = 0; levels <= 0 || played < levels; played++)
        {
            var progress = KesGm.PlayerProgress!;
            var level = Preferences.GetInt(KesGmPlayerProgress.ProgressLevel, 1);
            if (Preferences.GetInt(KesGmPlayerProgress.GameStartKey) != 1)
            {
                Add("progress.GameStart1.count", 1);
            }

            // The level's stopwatch runs in the foreground only, like the ledger's sum of foreground stretches.
            progress.StartProgress(level);
            var segmentStart = Now;
            var levelForeground = 0.0;
            for (var cycle = 0; cycle < 3; cycle++)
            {
                Frames(24 + random.Next(16));
                if (random.Next(3) == 0)
                {
                    Add("banner", 1);
                    KesGm.Reporting!.SaveAdWatched(AdFormat.Banner);
                }

                levelForeground += Now - segmentStart;
                if (cycle == 2)
                {
                    var status = random.Next(2);
                    var key = "progress.L" + level.ToString("D3", CultureInfo.InvariantCulture) + status.ToString(CultureInfo.InvariantCulture);
                    Add(key + ".count", 1);
                    Add(key + ".duration", (int)Math.Round(levelForeground, MidpointRounding.ToEven));
                    progress.StopProgress(status);
                }

                Pause();
                Frames(4 + random.Next(8));
                Resume();
                segmentStart = Now;
            }
        }

        return 0;
    }

    /// <summary>Sends whatever earlier runs left, then prints the ledger as JSON; 1 when the client cannot empty its stores.</summary>
    public int Drain()
    {
        WaitReady();
        Pause();
        var clock = Stopwatch.StartNew();
        var emptySince = -1.0;
        while (clock.Elapsed.TotalSeconds < 240)
        {
            if (!IsEmpty())
            {
                // A pause while a report was under way leaves its seconds stored for the next report, and with
                // nothing else to send none comes: the player comes back for a second and pauses again.
                if (IsOnlyUnreportedLeft())
                {
                    Resume();
                    Frames(16);
                    Pause();
                }

                Frames(1);
                emptySince = -1;
                continue;
            }

            Frames(1);
            if (emptySince < 0)
            {
                emptySince = Now;
            }
            else if (Now - emptySince > 15)
            {
                var ledger = Preferences.Store.Keys.Where(k => k.StartsWith(LedgerPrefix, StringComparison.Ordinal))
                    .ToDictionary(k => k[LedgerPrefix.Length..], k => Preferences.GetInt(k));
                ledger["playerId"] = (int)KesGm.PlayerId;
                Console.WriteLine(JsonSerializer.Serialize(ledger));
                return 0;
            }
        }

        Console.Error.WriteLine("the client did not empty its stores: " + string.Join(", ", Preferences.Store.Keys.Where(k => k.StartsWith("gm", StringComparison.Ordinal)).Select(k => k + "=" + Preferences.GetString(k, Preferences.GetInt(k).ToString(CultureInfo.InvariantCulture)))));
        return 1;
    }

    private double Now => _host.World.Time.RealNow;

    private static bool IsEmpty() => IsNothingUnderWay() && !HasUnreported();

    private static bool IsOnlyUnreportedLeft() => IsNothingUnderWay() && HasUnreported();

    // No snapshot queued, no key unconfirmed, no progress stored: no request is under way or due.
    private static bool IsNothingUnderWay() =>
        Preferences.GetString("gmSentImpressionData", "{}") == "{}"
        && Preferences.GetString("gmUpdatedSessionDataKeys", string.Empty).Length == 0
        && !Preferences.HasKey(KesGmPlayerProgress.PlayerProgressKey)
        && !Preferences.HasKey(KesGmPlayerProgress.WaitingPlayerProgressKey);

    // Seconds and impressions that wait for the next report to be taken into a snapshot.
    private static bool HasUnreported() =>
        Preferences.GetInt("gmSessionDuration") != 0 || Preferences.GetString("gmRawImpressionData", "{}") != "{}";

    private static void Add(string name, int amount) => Preferences.SetInt(LedgerPrefix + name, Preferences.GetInt(LedgerPrefix + name) + amount);

    private void WaitReady()
    {
        while (!KesGm.IsInitialized || !KesGmControllerBase.IsInitialized)
        {
            Frames(1);
        }

        // Scaled time stops, so no interval report splits a foreground stretch: every second of foreground time
        // reaches the service through a pause, which the ledger records in the same save.
        Frames(4);
        _host.World.Time.Scale = 0f;
    }

    private void Pause()
    {
        Add("foreground", (int)Math.Round(Now - _foregroundSince, MidpointRounding.ToEven));
        _host.Pause(true);
    }

    private void Resume()
    {
        _host.Pause(false);
        _foregroundSince = Now;
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _host.Frames(1);
            Thread.Sleep(3);
        }
    }
}
