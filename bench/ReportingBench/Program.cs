using System.Diagnostics;
using System.Globalization;
using CrowdRunner;
using CrowdRunner.Demos;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Ui;
using Engine.Web;
using GmServer;
using KestrixGames;
using KestrixGM;

namespace ReportingBench;

/// <summary>
/// Frame times of the demo level played by the bot while the service client reports to a local service, against
/// the same run with the client idle. Blocks take turns so that drift on a shared machine hits both alike. In a
/// reporting block something is reported every few frames — a pause and resume (a session snapshot, stored and
/// sent), a level step (a progress batch) or an ad watch — far more often than a game reports, so that the
/// cost of storing and sending shows. Preferences live in a real file, so each report pays for its atomic save.
/// Without a display: xvfb-run -a dotnet run -c Release --project bench/ReportingBench.
/// Options: --frames N (measured per mode, 900), --every N (frames between reports, 6), --crowd N (60).
/// </summary>
public static class Program
{
    private const int Block = 60;

    public static async Task<int> Main(string[] args)
    {
        var frames = Option(args, "--frames", 900);
        var every = Option(args, "--every", 6);
        var crowd = Option(args, "--crowd", 60);
        var folder = Directory.CreateTempSubdirectory("reporting-bench-").FullName;
        Log.RemoveConsole();
        Preferences.Open(Path.Combine(folder, "client"));
        await using var server = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = Path.Combine(folder, "server"), Port = 0, SecretKey = "bench-secret" });
        WebClient.PinCertificate(server.Certificate);
        KesGm.KesGmTrackerUrl = server.BaseAddress;

        var host = new DesktopHost(ThreadPolicy.For(new AppOptions { Uncapped = true }).ForHost(new DesktopHostOptions { Uncapped = true, FixedStep = 1f / 60f, Resizable = false, Title = "Crowd Runner reporting bench" }));
        host.AddScreenPass(new UiScreenPass());
        host.Open();
        try
        {
            var world = new World();
            world.Time.TargetFrameRate = -1;
            LevelDemo.Compose(world, new AppOptions { Autoplay = true, Crowd = crowd });
            var obj = new SceneObject("KesGmController", active: false);
            obj.AddComponent<KesGmController>().Configure(1, "bench-secret", new GameSettings { PersistentProgressEnabled = true });
            obj.SetActive(true);
            var wait = Stopwatch.StartNew();
            while (!(KesGm.IsInitialized && KesGmControllerBase.IsInitialized) && wait.Elapsed.TotalSeconds < 20)
            {
                host.RunFrame(world);
            }

            if (!KesGm.IsInitialized)
            {
                Console.Error.WriteLine("the client did not reach the local service");
                return 1;
            }

            for (var i = 0; i < 120; i++)
            {
                host.RunFrame(world);
            }

            var reporting = new List<double>(frames);
            var idle = new List<double>(frames);
            var reports = 0;
            var reportCalls = new List<double>();
            var call = new Stopwatch();
            var level = 1;
            KesGm.PlayerProgress!.StartProgress(level);
            var clock = new Stopwatch();
            for (var done = 0; done < frames; done += Block)
            {
                for (var i = 0; i < Block; i++)
                {
                    clock.Restart();
                    if (i % every == 0)
                    {
                        call.Restart();
                        Report(world, reports++, ref level);
                        reportCalls.Add(call.Elapsed.TotalMilliseconds);
                    }

                    host.RunFrame(world);
                    reporting.Add(clock.Elapsed.TotalMilliseconds);
                }

                for (var i = 0; i < Block; i++)
                {
                    clock.Restart();
                    host.RunFrame(world);
                    idle.Add(clock.Elapsed.TotalMilliseconds);
                }
            }

            // Let the last answers arrive, then count what the service holds.
            for (var i = 0; i < 240; i++)
            {
                host.RunFrame(world);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {Raylib_cs.Raylib.GetScreenWidth()}×{Raylib_cs.Raylib.GetScreenHeight()}, crowd {crowd}, {reports} reports in {frames} frames (one every {every} frames), service requests received: {server.Database.Requests().Count}"));
            Console.WriteLine("| loop | median ms | p95 ms | p99 ms | max ms | frames over 50 ms |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            Console.WriteLine(Row("demo level, reporting every few frames", reporting));
            Console.WriteLine(Row("demo level, client idle", idle));
            Console.WriteLine(Row("the report calls alone (store, snapshot, send)", reportCalls));
        }
        finally
        {
            host.Close();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // The service's database may still be held by its pool; the temp folder's cleaning takes it.
            }
        }

        return 0;
    }

    private static void Report(World world, int n, ref int level)
    {
        switch (n % 3)
        {
            case 0:
                world.SetPaused(true);
                world.SetPaused(false);
                break;
            case 1:
                KesGm.PlayerProgress!.StopProgress(level, n % 2);
                KesGm.PlayerProgress.StartProgress(++level);
                break;
            default:
                KesGm.Reporting!.SaveAdWatched(AdFormat.Interstitial);
                break;
        }
    }

    private static string Row(string loop, List<double> times)
    {
        var sorted = times.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        return string.Create(CultureInfo.InvariantCulture, $"| {loop} | {At(0.5):F2} | {At(0.95):F2} | {At(0.99):F2} | {sorted[^1]:F2} | {sorted.Count(t => t > 50)} |");
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
