/*
 * Times the start of the service client in a headless world. Run loads the settings, hooks the
 * status and readiness callbacks, brings up the controller, then ticks the world until the client
 * settles or time runs out; the callbacks write to the console and to a local that the loop polls.
 * If the client ended up initialized, the handshake is repeated on the same host to time it warm.
 * The exit code depends on the readiness gate alone.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using KestrixGames;
using KestrixGM;

namespace CrowdRunner.Demos;

/// <summary>
/// The service client alone, headless and paced by the wall clock: composes the lifecycle component as the
/// first scene does, reports how long the readiness gate took to open, the longest frame meanwhile, the
/// handshake's statuses and, with the service up, the round trip of further handshakes on the warm connection.
/// </summary>
public static class ServiceDemo
{
    private const int WarmRequests = 20;

    public static int Run(AppOptions options, string dataDir)
    {
        var settings = KesGmServiceSettings.Load(dataDir, options.GmUrl);
        Console.WriteLine("service: " + settings);

        // The client's own log lines are part of what this demo shows (and what is checked for the secret key).
        Kestrix.Foundation.KesLog.IsDebugModeOn = true;
        var host = new HeadlessHost();
        host.World.MakeCurrent();
        var clock = Stopwatch.StartNew();
        double Ms() => clock.Elapsed.TotalMilliseconds;

        KesGm.StatusChanged += s => Console.WriteLine($"  {Ms(),8:F1} ms  status {s} ({(int)s})");
        double? gateAt = null;
        KesGmControllerBase.DoAfterInitialized(() => gateAt = Ms());

        // Created inactive so that Configure has supplied the settings before the controller is
        // switched on; the callbacks above are already hooked by then.
        var obj = new SceneObject("KesGmController", active: false);
        var controller = obj.AddComponent<KesGmController>();
        controller.Configure(settings, new GameSettings());
        obj.SetActive(true);

        var longest = 0.0;
        var longestFrame = 0;
        var frames = 0;
        var last = 0.0;
        // Frames become a wall-clock limit at 60 per second: the default 900 gives 15000 ms,
        // however many ticks fit into it.
        var limit = (options.Frames ?? 900) / 60.0 * 1000.0;
        // The "or" joins the two statuses inside the pattern, so the loop ends early once the gate
        // is open and the status is Initialized or Failed. With the gate shut, even a failure
        // keeps it ticking to the limit.
        while (Ms() < limit && !(gateAt is not null && KesGm.Status is KesGm.InitializationStatus.Initialized or KesGm.InitializationStatus.Failed))
        {
            var start = Ms();
            // The step is the time between frame starts, capped: a 250 ms gap advances the world
            // by 0.1 s.
            host.World.Tick((float)Math.Min((start - last) / 1000.0, 0.1));
            last = start;
            frames++;
            if (Ms() - start > longest)
            {
                longest = Ms() - start;
                longestFrame = frames;
            }

            // Fills the frame up to 16 ms: a 5 ms tick sleeps about 11 ms, an overlong one not at
            // all.
            Thread.Sleep(Math.Max(0, 16 - (int)(Ms() - start)));
        }

        Console.WriteLine(gateAt is { } g ? $"readiness gate open after {g:F1} ms" : "readiness gate did NOT open");
        Console.WriteLine($"longest frame while starting: {longest:F1} ms (frame {longestFrame} of {frames})");
        Console.WriteLine($"handshake: {KesGm.Status}, player id {KesGm.PlayerId.ToString(CultureInfo.InvariantCulture)}");
        if (KesGm.IsInitialized)
        {
            MeasureWarmHandshakes(host);
        }

        return gateAt is null ? 1 : 0;
    }

    private static void MeasureWarmHandshakes(HeadlessHost host)
    {
        var times = new List<double>();
        var config = KesGm.Config!;
        for (var i = 0; i < WarmRequests; i++)
        {
            var form = KesGm.CreateRequest();
            form.AddField("platform", config.PlatformId.ToString(CultureInfo.InvariantCulture));
            form.AddField("environment", "3");
            form.AddField("deviceId", config.DeviceId);
            form.AddField("userAge", config.UserAge.ToString(CultureInfo.InvariantCulture));
            form.AddField("lang", config.Language);
            form.AddField("deviceModel", config.DeviceModel);
            form.AddField("deviceOs", config.DeviceOs);
            form.AddField("clientVersion", PlatformInfo.ApplicationVersion);
            form.AddField("refSource", config.GetNonEmptyRefSource());
            form.AddField("adjustId", "NotIntegrated");
            var watch = Stopwatch.StartNew();
            var request = KesGm.SendRequest(KesGmEndpoints.Initialize, form, 5f, chunkedTransfer: false);
            while (!request.IsDone)
            {
                Thread.Sleep(0);
                host.World.Tick(0f);
            }

            times.Add(watch.Elapsed.TotalMilliseconds);
            if (!KesGm.IsSuccessful(request, out _))
            {
                Console.WriteLine("warm handshake failed: " + request.StatusCode + " " + request.Error);
                return;
            }
        }

        times.Sort();
        // With 20 sorted times, index 10 is the upper of the two middle values, not their mean.
        Console.WriteLine($"warm handshakes over loopback HTTPS ({WarmRequests}): median {times[times.Count / 2]:F2} ms, max {times[^1]:F2} ms");
    }
}
