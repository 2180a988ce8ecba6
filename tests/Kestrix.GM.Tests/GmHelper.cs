using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Kestrix.Foundation;
using KestrixGames;
using KestrixGM;

namespace Kestrix.GM.Tests;

/// <summary>
/// The shared world fixture plus the client's class-wide state reset, the studio logger on, and the network
/// reported reachable. Frames run either on the fixed test clock (<see cref="Frames"/>,
/// <see cref="RunUntil"/>) or paced by the wall clock (<see cref="PumpUntil"/>) while a real request is in flight,
/// so the world's time stays close to the real time the request takes (and tests that keep request time-outs on
/// the world's clock see them fire when they should).
/// </summary>
internal sealed class GmHelper : WorldFixture
{
    public const string SecretKey = "test-secret-key-0123456789";

    public GmHelper(string? baseAddress = null, DateTime? now = null)
    {
        ResetStatics();
        Reachability = NetworkReachability.ViaLocalArea;
        PlatformInfo.ReachabilityOverride = () => Reachability;
        PlatformInfo.ApplicationVersion = "1.2";
        if (now is { } fixedNow)
        {
            Now = fixedNow;
            GmClock.UtcNow = () => Now;
        }

        KesGm.KesGmTrackerUrl = baseAddress ?? string.Empty;
        World.MakeCurrent();
        KesLog.IsDebugModeOn = true;
    }

    public NetworkReachability Reachability { get; set; }

    public DateTime Now { get; set; }

    public List<KesGm.InitializationStatus> Statuses { get; } = [];

    /// <summary>What the engine's one reset leaves alone: the lifecycle singleton, the service's clock and the simulated platform.</summary>
    public static void ResetStatics()
    {
        KesGmControllerBase.Instance = null;
        GmClock.UtcNow = static () => DateTime.UtcNow;
        KesGm.SimulatePlatform = 0;
    }

    /// <summary>Composes the lifecycle component the way the first scene does: configured while inactive, then activated.</summary>
    public KesGmController AddController(int gameId = 1, string secretKey = SecretKey, GameSettings? settings = null)
    {
        var obj = new SceneObject("GM", active: false);
        var controller = obj.AddComponent<KesGmController>();
        controller.Configure(gameId, secretKey, settings ?? new GameSettings());
        obj.SetActive(true);
        KesGm.StatusChanged += Statuses.Add;
        return controller;
    }

    /// <summary>Fixed-step frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/> of world time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 60f) =>
        Assert.True(Host.RunUntil(condition, maxSeconds), "condition not reached within " + maxSeconds + " s of world time");

    /// <summary>Frames whose length is the wall time that passed, until <paramref name="condition"/> holds.</summary>
    public void PumpUntil(Func<bool> condition, double maxWallSeconds = 15)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxWallSeconds, "condition not reached within " + maxWallSeconds + " s of wall time");
            Thread.Sleep(1);
            var now = clock.Elapsed.TotalSeconds;
            World.Tick((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }

    /// <summary>Frames that advance no time, until <paramref name="condition"/> holds (a request reaching the service).</summary>
    public void HoldUntil(Func<bool> condition, double maxWallSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < maxWallSeconds, "condition not reached within " + maxWallSeconds + " s of wall time");
            Thread.Sleep(1);
            World.Tick(0f);
        }
    }

    protected override void TearDown()
    {
        KesLog.IsDebugModeOn = false;
        ResetStatics();
        KesGm.KesGmTrackerUrl = string.Empty;
    }
}
