/*
 * Checks the order in which the popup manager shows requests and what makes them wait, be dropped
 * or come back. Tests register popups as queued or stacked requests, step the world until the
 * manager's polling has taken them, and then read the active view, the waiting entries and the
 * event log. Panels take part as well, because the open panel can hold popups back by its
 * admission list or by an unfinished animation.
 */
namespace Kestrix.Navigation.Tests;

public class PopupManagerTests
{
    /// <summary>Shows popups as they come, closing each once it has fully opened; returns the order they were shown in.</summary>
    private static List<string> CloseEachWhenOpen(Helper h, int count, Action<string>? onShown = null)
    {
        // The handler added below is not removed on return, so it goes on closing popups opened
        // later on the same Helper.
        var shown = new List<string>();
        h.Popup.Opened += t =>
        {
            shown.Add(t);
            onShown?.Invoke(t);
            h.Popup.Close();
        };
        // The count is reached inside the handler, while the last popup is still active; waiting
        // for a null view lets that close finish.
        h.RunUntil(() => shown.Count == count && h.Popup.ActiveView is null);
        return shown;
    }

    [Fact]
    public void QueuedPopupsShowInTurnOnePhysicsIntervalAfterEachClose()
    {
        using var h = new Helper();
        var log = h.Record(h.Popup);
        var all = 0;
        h.Popup.AllPopupsClosed += () => all++;
        foreach (var p in new[] { "A", "B", "C" })
        {
            h.Popup.Register(p, NavigationType.Queue);
        }

        Assert.Equal(["A", "B", "C"], CloseEachWhenOpen(h, 3));
        h.RunFor(0.2f);
        // The event marks the end of the whole run, so three closes with requests still waiting in
        // between raise it once.
        Assert.Equal(1, all);

        double At(string entry) => double.Parse(log.Single(l => l.StartsWith(entry + "@", StringComparison.Ordinal)).Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (prev, next) in new[] { ("A", "B"), ("B", "C") })
        {
            var gap = At("Opening:" + next) - At("Closed:" + prev);
            Assert.InRange(gap, h.World.Time.PhysicsInterval - 1e-3, h.World.Time.PhysicsInterval + (2 * h.Step) + 1e-3);
        }
    }

    [Fact]
    public void StackedRequestsGoBeforeQueuedOnes()
    {
        using var h = new Helper();
        // A has to be on screen first, so that B, C and D pile up behind it and their order is
        // decided only when A closes.
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
        h.Popup.Register("B", NavigationType.Queue);
        h.Popup.Register("C", NavigationType.Queue);
        h.Popup.Register("D");
        Assert.True(h.Popup.ExistsInQueue("B"));
        // A second passes without a close, which shows that even the stacked D does not displace
        // the active popup.
        h.RunFor(1f);
        Assert.True(h.Popup.CompareActiveContentType("A"));

        h.Popup.Close();
        var shown = CloseEachWhenOpen(h, 3, t =>
        {
            // A request must have left the queue by the time its Opened event is raised.
            if (t == "B")
            {
                Assert.False(h.Popup.ExistsInQueue("B"));
            }
        });
        Assert.Equal(["D", "B", "C"], shown);
    }

    [Fact]
    public void PanelHoldsBackPopupsItDoesNotAdmitUntilAnotherPanelOpens()
    {
        // Game gets an admission list holding only X, while Shop gets none and so holds nothing
        // back.
        using var h = new Helper(b => b.AdmitPopups(Helper.Game, "X"));
        h.Panels[Helper.Shop].ReportsOpened = true;
        h.Panel.Open(Helper.Game);
        var popupLog = h.RecordNames(h.Popup);
        var y = new PopupParams("Y");
        h.Popup.Register(y);
        Assert.Equal(NavigationType.Stack, y.NavigationType);
        h.RunFor(1f);
        Assert.Null(h.Popup.ActiveView);

        // An admitted popup opens over the same panel; the held-back one waits behind it.
        h.Popup.Register("X", NavigationType.Queue);
        h.UntilShown("X");
        // Waits for full scale and for the Opened event, so that the close below does not cut the
        // opening short.
        h.RunUntil(() => h.Popups["X"].Transform.LocalScale.X >= 1f && popupLog.Contains("Opened:X"));
        h.Popup.Close();
        h.RunFor(1f);
        Assert.Null(h.Popup.ActiveView);
        // Y was registered as a stacked request, yet ExistsInQueue finds it while it is held back.
        Assert.True(h.Popup.ExistsInQueue("Y"));

        h.Panel.ChangePanel(Helper.Shop);
        h.UntilShown("Y");
        Assert.True(h.Panel.CompareActiveContentType(Helper.Shop));
    }

    [Fact]
    public void ForceShowIgnoresThePanelsAdmission()
    {
        using var h = new Helper(b => b.AdmitPopups(Helper.Game, "X"));
        h.Panel.Open(Helper.Game);
        h.Popup.Register(new PopupParams("Y", NavigationType.Queue, forceShow: true));
        // Y is missing from Game's list, so only forceShow can let it through.
        h.UntilShown("Y");
    }

    [Fact]
    public void PopupsWaitWhileHeldBackGlobally()
    {
        using var h = new Helper();
        h.Popup.ShouldOpenPopup = false;
        h.Popup.Register("A", NavigationType.Queue);
        h.Popup.Register("B", NavigationType.Queue);
        h.RunFor(2f);
        Assert.Null(h.Popup.ActiveView);

        // Held-back requests went to the front: the later one comes first.
        // The polling routine reads the permission at a frame's end and acts at the next one.
        h.Popup.ShouldOpenPopup = true;
        h.Frames(2);
        Assert.True(h.Popup.CompareActiveContentType("B"));
    }

    [Fact]
    public void PopupsWaitForThePanelsAnimations()
    {
        using var h = new Helper(b => b.CreatePanel<AnimatedPanel>("Animated"));
        h.Panel.Open("Animated");
        var panel = (AnimatedPanel)h.Panel.ActivePanelView!;
        h.Popup.Register("A", NavigationType.Queue);
        h.RunFor(1f);
        // A full second changes nothing: the popup waits for the panel to finish, not for a delay
        // to pass.
        Assert.Null(h.Popup.ActiveView);
        panel.Finish();
        h.UntilShown("A");
    }

    [Fact]
    public void NoDuplicateListDiscardsRequestsForTypesShownOrWaiting()
    {
        using var h = new Helper(b => b.NoDuplicates("A"));
        var incoming = 0;
        // Counts accepted requests, since a discarded one does not raise the event.
        h.Popup.IncomingPopupScreen += () => incoming++;
        const string discarded = "[PopupManager] : Same content with type A exists in queue. Discarding...";

        h.Popup.Register("A", NavigationType.Queue);
        h.Popup.Register("A", NavigationType.Queue);
        Assert.Single(h.Errors, discarded);
        Assert.Equal(1, incoming);

        h.UntilShown("A");
        // A is now shown and no longer waiting, so this discard comes from the check on the active
        // view. It also applies to a stacked request.
        h.Popup.Register("A");
        Assert.Equal(2, h.Errors.Count(e => e == discarded));
        Assert.True(h.Popup.IsQueueStackEmpty);

        // CloseNow clears the active view within the call, so the next request for A is accepted
        // without a step in between.
        h.Popup.CloseNow();
        h.Popup.Register("A");
        Assert.Equal(2, incoming);
        Assert.False(h.Popup.IsQueueStackEmpty);

        // Types not on the list may wait twice.
        h.Popup.Register("B", NavigationType.Queue);
        h.Popup.Register("B", NavigationType.Queue);
        // Two accepted requests for A and two for B make four.
        Assert.Equal(4, incoming);
    }

    [Fact]
    public void RestoreShowsAPopupAgainAheadOfWaitingOnesWithItsParameters()
    {
        using var h = new Helper();
        var a = h.Popups["A"];
        // Restore needs an earlier opening of the type. Without one it returns false, logs an
        // error and adds nothing to the waiting requests.
        Assert.False(h.Popup.Restore("D"));
        Assert.Contains("[PopupManager] : ATTEMPTED TO RESTORE A POPUP NEVER OPENED BEFORE! THIS IS NOT ALLOWED!", h.Errors);
        Assert.True(h.Popup.IsQueueStackEmpty);

        var first = new PopupParams("A", NavigationType.Queue);
        h.Popup.Register(first);
        h.UntilShown("A");
        h.Popup.Register("B", NavigationType.Queue);
        h.Popup.Register("C", NavigationType.Queue);
        h.Popup.CloseNow();
        Assert.False(a.SceneObject.IsActiveSelf);
        h.UntilShown("B");

        // B is on screen and C is waiting, so A can come next only if a restored request goes
        // ahead of the queue.
        Assert.True(h.Popup.Restore("A", "page 2"));
        h.Popup.CloseNow();
        h.UntilShown("A");
        Assert.Same(first, h.Popup.ActiveParams);
        // Restoring does not count as another opening: Opens stays at one and the argument arrives
        // through Restores instead.
        Assert.Equal(1, a.Opens);
        Assert.Equal(["page 2"], a.Restores);
        // The manager writes the order it assigned into the parameter object that the caller
        // passed in.
        Assert.Equal(h.Popup.CurrentOrder, first.SortingOrder);
        Assert.True(h.Popup.ExistsInQueue("C"));
    }

    [Fact]
    public void CloseOfAnotherTypeOnlyWarnsAndCloseButtonWithoutPopupIsAnError()
    {
        using var h = new Helper();
        h.Popup.CloseButtonClicked();
        Assert.Contains("[PopupManager] : ActivePopupView is NULL!", h.Errors);

        h.Popup.Open("A");
        h.Popup.Close("B");
        h.Popup.CloseNow("B");
        // Close and CloseNow each warn once about B, and A stays active.
        Assert.Equal(2, h.Capture.Messages(Engine.LogChannel.Warning).Count(m => m == "[PopupManager] : Popup is NOT active: B"));
        Assert.True(h.Popup.CompareActiveContentType("A"));
        h.Popup.CloseNow("A");
        Assert.Null(h.Popup.ActiveView);
    }

    [Fact]
    public void UndefinedRequestIsDroppedAndTheNextRequestStillOpens()
    {
        using var h = new Helper();
        h.Popup.Register("Nowhere", NavigationType.Queue);
        h.RunFor(0.5f);
        Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", h.Errors);
        Assert.True(h.Popup.IsQueueStackEmpty);
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
    }

    [Fact]
    public void ClosingTwiceOrDuringTheOpeningReportsOneClose()
    {
        using var h = new Helper();
        var closes = new List<bool>();
        var log = h.RecordNames(h.Popup);
        h.Popup.Register(new PopupParams("A") { CloseCallback = closes.Add });
        h.UntilShown("A");
        // Three frames are too few for the opening to finish, so the first Close interrupts it and
        // Opened is not raised.
        h.Frames(3);
        h.Popup.Close();
        h.Frames(3);
        // This call lands in the middle of the closing and must add neither a second callback nor
        // a second Closed event.
        h.Popup.Close();
        h.RunFor(1f);
        Assert.Single(closes);
        Assert.DoesNotContain("Opened:A", log);
        Assert.Single(log, "Closed:A");
        Assert.False(h.Popups["A"].SceneObject.IsActiveSelf);
    }
}
