/*
 * Tests two static controllers without a service: the connection monitor, which polls the
 * reachability set on GmHelper, and the IDFA controller, which decides whether authorization is
 * requested. Both are set up by their own Initialize after the helper exists. The monitor is
 * judged by its events and its coroutine; the IDFA controller by its status, its callback and the
 * flag it leaves in Preferences.
 */
using Engine;
using KestrixGM;

namespace Kestrix.GM.Tests;

[Collection(ClientStatics.Name)]
public sealed class MonitorAndTrackingTests
{
    [Fact]
    public void MonitorFollowsReachabilityOncePerSecondAndRaisesOnlyOnChanges()
    {
        using var h = new GmHelper();
        h.Reachability = NetworkReachability.NotReachable;
        var changes = new List<bool>();
        var ran = 0;
        InternetConnectionController.StatusChanged += changes.Add;
        InternetConnectionController.Initialize();
        // Called twice on purpose: the second call must not start another polling coroutine, which
        // the single key below confirms.
        InternetConnectionController.Initialize();
        InternetConnectionController.DoAfterConnectionAvailable(() => ran++);
        Assert.False(InternetConnectionController.HasConnection);
        Assert.Single(CoroutineControllerKeys());

        h.Reachability = NetworkReachability.ViaCarrierData;
        // Slightly more than one second lets a poll see the new value. Going from carrier data to
        // the local network is still "connected", so that step adds nothing to the changes.
        h.Host.RunFor(1.1f);
        h.Reachability = NetworkReachability.ViaLocalArea;
        h.Host.RunFor(1.1f);
        h.Reachability = NetworkReachability.NotReachable;
        h.Host.RunFor(1.1f);
        h.Reachability = NetworkReachability.ViaLocalArea;
        h.Host.RunFor(1.1f);
        Assert.Equal([true, false, true], changes);
        // The connection came back twice, but a waiting action is dropped after its first run.
        Assert.Equal(1, ran);
    }

    [Fact]
    public void OffThePhonesAuthorizationIsNeverNeededAndTheCallbackRunsOnce()
    {
        using var h = new GmHelper();
        KesGmIDFAController.Initialize();
        var calls = 0;
        KesGmIDFAController.TryToInitiateAuthorization(true, true, () => calls++);
        // Asks for the callback once more to show that the two calls together run it a single
        // time.
        KesGmIDFAController.ExecuteCallback();
        Assert.Equal(1, calls);
        Assert.Contains("[DEBUG] [KesGmIDFAController] : Request Authorization is ONLY avaliable in iOS", h.Capture.Messages(LogChannel.Warning));
        Assert.Equal(IDFAAuthorizationStatus.NotNecessary, KesGmIDFAController.IDFAAuthorizationStatus);
    }

    [Fact]
    public void AuthorizationIsRequestedAtMostOnceAndNotWhenSwitchedOffRemotely()
    {
        using (var h = new GmHelper())
        {
            KesGmIDFAController.Initialize();
            KesGmIDFAController.RequestAuthorization(false, false);
            Assert.Equal(1, Preferences.GetInt("idfaAuthorizationRequested"));
            Preferences.SetInt("idfaAuthorizationRequested", 1);
            KesGmIDFAController.RequestAuthorization(false, false);
            Assert.True(KesGmIDFAController.IDFAAuthorizationRequested);
        }

        // A new helper brings a fresh store, so the flag from the block above cannot be mistaken
        // for one written here.
        using (var h = new GmHelper())
        {
            // The remote switch has to arrive before the request. With it off, not even the
            // "requested" flag is written, so a later request stays possible.
            GmTestAccess.CompleteHandshake(h, settings: """{"idfaAuthorizationEnabled":false}""");
            KesGmIDFAController.Initialize();
            KesGmIDFAController.RequestAuthorization(false, false);
            Assert.False(Preferences.HasKey("idfaAuthorizationRequested"));
        }
    }

    /// <summary>
    /// The coroutine table is shared with other code, so only keys that begin with the monitor's
    /// name count.
    /// </summary>
    private static IEnumerable<string> CoroutineControllerKeys() =>
        Kestrix.Foundation.CoroutineController.Coroutines.Keys.Where(k => k.StartsWith(nameof(InternetConnectionController), StringComparison.Ordinal));
}
