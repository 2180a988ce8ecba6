/*
 * Times Start five times for each of three cases, one start after another in the same process, and
 * prints the figures through Report. Start resets the client's static state, activates a
 * controller in a new headless host and ticks the world until both the gate and the handshake
 * outcome are timed. Because that state is static, starts must not overlap. The last case also
 * keeps one local server running across its starts and collects warm round trips from them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Engine;
using Engine.Hosting;
using Engine.Web;
using GmServer;
using KestrixGames;
using KestrixGM;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

// Start-up of the service client as the first scene composes it, frames paced by the wall clock:
// how long until the readiness gate opens with the service down, the longest frame meanwhile, and with the
// local service up the first handshake and the round trip of later ones on the warm connection.
const int Runs = 5;
// Total over the starts of the warm case: each sends WarmHandshakes / Runs, here 50 / 5 = 10. The
// division is integral, so keep this a multiple of Runs.
const int WarmHandshakes = 50;
Log.RemoveConsole();
Console.WriteLine($"service bench: {Runs} starts per case, frames paced at 60 Hz by the wall clock");

// ToList runs the starts here, once and in order; a lazy sequence would start the client again on
// each enumeration in Report.
Report("service down (refused connection)", Enumerable.Range(0, Runs).Select(_ => Start("https://127.0.0.1:" + FreePort())).ToList());
Report("no service address (offline)", Enumerable.Range(0, Runs).Select(_ => Start(string.Empty)).ToList());

var folder = Directory.CreateTempSubdirectory("service-bench-").FullName;
await using (var server = await GmServerHost.StartAsync(new GmServerOptions { DataFolder = folder, SecretKey = "bench-secret-key-0123456789" }))
{
    // Pinned before the first start, as the client connects to this server over HTTPS.
    WebClient.PinCertificate(server.Certificate);
    var runs = Enumerable.Range(0, Runs).Select(_ => Start(server.BaseAddress, "bench-secret-key-0123456789", warm: true)).ToList();
    Report("service up (loopback HTTPS)", runs);
    var handshakes = runs.Select(r => r.HandshakeMs).Order().ToList();
    Console.WriteLine($"  handshake from the first frame: first start {runs[0].HandshakeMs:F1} ms, later starts median {Median(handshakes.Skip(1).ToList()):F1} ms");
    // Sorted because the next line reads by position: of 50 samples, (int)(50 * 0.95) = 47 picks
    // the 48th smallest and the last is the maximum.
    var warm = runs.SelectMany(r => r.Warm).Order().ToList();
    Console.WriteLine($"  warm /initialize round trips ({warm.Count}): median {Median(warm):F2} ms, p95 {warm[(int)(warm.Count * 0.95)]:F2} ms, max {warm[^1]:F2} ms");
    var recorded = server.Database.Requests("/initialize")[0];
    Console.WriteLine($"  the service recorded /initialize with {recorded.Fields.Count} fields: {string.Join(", ", recorded.Fields.Keys)}");
}

// Deleted only after the block above has disposed the server that keeps its data here.
Directory.Delete(folder, recursive: true);
return 0;

static Run Start(string address, string secret = "bench", bool warm = false)
{
    KesGm.Reset();
    KesGmControllerBase.ResetStatics();
    KesGmControllerBase.Instance = null;
    InternetConnectionController.Reset();
    KesGmIDFAController.Reset();
    Preferences.UseInMemory();
    Preferences.SetString("settings", """{"idfaAuthorizationEnabled":true}""");
    KesGm.KesGmTrackerUrl = address;
    var host = new HeadlessHost();
    host.World.MakeCurrent();

    var clock = Stopwatch.StartNew();
    double? gate = null;
    double? handshake = null;
    // Registered before the controller is activated, so that the start is timed from its
    // beginning.
    KesGmControllerBase.DoAfterInitialized(() => gate = clock.Elapsed.TotalMilliseconds);
    KesGm.StatusChanged += s =>
    {
        if (s is KesGm.InitializationStatus.Initialized or KesGm.InitializationStatus.Failed)
        {
            // Failure counts as an outcome too, and only the first one is kept.
            handshake ??= clock.Elapsed.TotalMilliseconds;
        }
    };
    var obj = new SceneObject("KesGmController", active: false);
    obj.AddComponent<KesGmController>().Configure(1, secret, new GameSettings());
    obj.SetActive(true);

    var longest = 0.0;
    var last = 0.0;
    while ((gate is null || handshake is null) && clock.Elapsed.TotalSeconds < 20)
    {
        var start = clock.Elapsed.TotalMilliseconds;
        // The step is the wall time since the previous tick started, capped at 0.1 s: a 250 ms
        // stall advances the world by 100 ms.
        host.World.Tick((float)Math.Min((start - last) / 1000.0, 0.1));
        last = start;
        longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds - start);
        // A tick of 5 ms leaves 11 ms to sleep; one over 16 ms goes straight on. The sleep is not
        // part of the longest frame.
        var rest = 16.0 - (clock.Elapsed.TotalMilliseconds - start);
        if (rest > 0)
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(rest));
        }
    }

    var warmTimes = new List<double>();
    if (warm && KesGm.IsInitialized)
    {
        for (var i = 0; i < WarmHandshakes / Runs; i++)
        {
            var form = KesGm.CreateRequest();
            foreach (var (name, value) in new[] { ("platform", "0"), ("environment", "3"), ("deviceId", KesGm.Config!.DeviceId), ("userAge", "0"), ("lang", "English"), ("deviceModel", "bench"), ("deviceOs", "bench"), ("clientVersion", "1.0"), ("refSource", "NotIntegrated"), ("adjustId", "NotIntegrated") })
            {
                form.AddField(name, value);
            }

            var watch = Stopwatch.StartNew();
            var request = KesGm.SendRequest(KesGmEndpoints.Initialize, form, 5f, chunkedTransfer: false);
            // Polled without ticking the world, so frame pacing does not add to the round trip.
            while (!request.IsDone)
            {
                Thread.SpinWait(50);
            }

            warmTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    // NaN marks an event that did not occur within the 20 s limit.
    return new Run(gate ?? double.NaN, handshake ?? double.NaN, longest, KesGm.Status, warmTimes);
}

static void Report(string name, List<Run> runs)
{
    var gates = runs.Select(r => r.GateMs).ToList();
    Console.WriteLine($"{name}: gate open after {string.Join(", ", gates.Select(g => g.ToString("F0", CultureInfo.InvariantCulture)))} ms (first start, then warm); "
        + $"longest frame {string.Join(", ", runs.Select(r => r.LongestFrameMs.ToString("F1", CultureInfo.InvariantCulture)))} ms; status {runs[^1].Status}");
}

// Takes the upper middle value for an even count: of four values, index 2.
static double Median(List<double> sorted) => sorted.Count == 0 ? double.NaN : sorted.Order().ElementAt(sorted.Count / 2);

static int FreePort()
{
    // Port 0 lets the system choose a free port; disposal on return closes the listener, so
    // connections there are refused.
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}

internal sealed record Run(double GateMs, double HandshakeMs, double LongestFrameMs, KesGm.InitializationStatus Status, List<double> Warm);
