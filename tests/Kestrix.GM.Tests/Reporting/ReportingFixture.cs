using Engine;
using Engine.Web;
using KestrixGM;

namespace Kestrix.GM.Tests.Reporting;

/// <summary>
/// A client with the lifecycle component whose service answers are canned (answered at once, every form kept),
/// on a 1/16 s step so that whole and half seconds are exact on the test clock.
/// </summary>
internal sealed class ReportingFixture : IDisposable
{
    public const float Step = 1f / 16f;
    public const string Ok = """{"ServerReturnCode":0}""";

    /// <param name="initializeBody">The whole "/initialize" answer, when the default one with <paramref name="gameSettings"/> will not do.</param>
    public ReportingFixture(string gameSettings = GmTestAccess.DefaultGameSettings, bool persistentProgress = false, bool start = true, string? initializeBody = null)
    {
        Helper = new GmHelper();
        Helper.Host.Step = Step;
        KesGm.KesGmTrackerUrl = "https://gm.test";
        Sent = GmTestAccess.Answer(path => path == "/initialize" ? (200, initializeBody ?? GmTestAccess.InitializeBody(gameSettings: gameSettings)) : Answer(path));
        if (start)
        {
            Start(persistentProgress);
        }
    }

    public GmHelper Helper { get; }

    public List<(string Path, WebForm Form, float Timeout, bool Chunked)> Sent { get; }

    /// <summary>What the service answers to a reporting path; success by default.</summary>
    public Func<string, (int Status, string Body)> Answer { get; set; } = _ => (200, Ok);

    public double Now => Helper.World.Time.RealNow;

    public void Start(bool persistentProgress = false)
    {
        Helper.AddController(settings: new GameSettings { PersistentProgressEnabled = persistentProgress });
        Helper.RunUntil(() => KesGm.IsInitialized && KesGmControllerBase.IsInitialized, 5f);
        Helper.Frames(2);
    }

    public List<WebForm> Forms(string path) => Sent.Where(s => s.Path == path).Select(s => s.Form).ToList();

    public void Run(double seconds) => Helper.Host.RunFor((float)seconds);

    public void Pause(bool paused) => Helper.Host.Pause(paused);

    public void Focus(bool focused) => Helper.Host.Focus(focused);

    public void Dispose() => Helper.Dispose();
}
