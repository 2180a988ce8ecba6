/*
 * Exercises a popup that prepares its content in a coroutine before it is shown. Registering it
 * makes it the manager's active view while its scene object is still off; the loading overlay
 * covers the wait, and that overlay's close brings the popup on screen, unless the parameters
 * leave the overlay out. The tests follow this path and its early exits: time limit, refused
 * conditions, Escape and CloseNow. PreparationSeconds is set before Register, because the
 * preparation reads it when it starts.
 */
using Engine;

namespace Kestrix.Navigation.Tests;

public class AsyncPopupTests
{
    [Fact]
    public void PlainRequestShowsTheLoadingOverlayAtOnceThenThePopup()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 3f;
        var overlays = h.RecordNames(h.Overlay);
        var popups = h.RecordNames(h.Popup);
        double switchedOn = 0;
        popup.Opening += () => switchedOn = h.Now;
        h.Popup.Register("Async", NavigationType.Queue);
        h.RunUntil(() => h.Popup.ActiveView is not null);

        Assert.Equal(["Opening:LoadingOverlay", "ActiveViewChanged:LoadingOverlay", "Opened:LoadingOverlay"], overlays);
        // A registration by name carries no AsyncPopupParams, so the condition check runs once and
        // receives null.
        Assert.Equal([null], popup.Checked);
        Assert.False(popup.SceneObject.IsActiveSelf);

        // No time limit: a long preparation is waited for.
        h.RunUntil(() => popup.PreparationEnded);
        // The flag is set inside the preparation routine; one more frame lets the overlay close
        // and the popup switch on.
        h.Frames(1);
        Assert.Contains("Closed:LoadingOverlay", overlays);
        Assert.True(popup.SceneObject.IsActiveSelf);
        Assert.False(popup.IsOpened);
        h.RunUntil(() => popup.IsOpened);
        // Opening takes 0.3 s counted from the view's own Opening event, give or take one frame:
        // about 0.283 to 0.317 s at 60 fps.
        Assert.InRange(h.Now - switchedOn, 0.3 - h.Step, 0.3 + h.Step);
        Assert.Equal(["Opening:Async", "ActiveViewChanged:Async", "Opened:Async"], popups);
    }

    [Fact]
    public void PreparationPastTheTimeLimitClosesWithoutShowing()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 5f;
        var popups = h.Record(h.Popup);
        var everShown = false;
        popup.Opening += () => everShown = true;
        h.Popup.Register(new AsyncPopupParams("Async", waitTimeInSeconds: 2));
        h.RunUntil(() => h.Popup.ActiveView is not null);
        var start = h.Now;
        Assert.True(h.Overlay.CompareActiveContentType(CommonContentTypes.LoadingOverlay));
        Assert.IsType<AsyncPopupParams>(Assert.Single(popup.Checked));

        h.RunUntil(() => h.Capture.Contains("Waiting timer has finished."));
        // The timer may notice the limit up to one WaitTimerInterval late, and two frames are
        // allowed on top for the steps around it.
        Assert.InRange(h.Now - start, 2.0, 2.0 + AsyncPopupView.WaitTimerInterval + (2 * h.Step));
        Assert.Contains("[AsyncPopupView] : Waiting timer has finished. Closing popup!", h.Capture.Messages(LogChannel.Information));
        Assert.Null(h.Overlay.ActiveView);

        h.RunUntil(() => h.Popup.ActiveView is null);
        // The limit of 2 s plus these 4 s goes past the 5 s of preparation, so a routine that was
        // still running would have set PreparationEnded by now.
        h.RunFor(4f);
        Assert.False(popup.PreparationEnded);
        Assert.False(everShown);
        Assert.False(popup.IsOpened);
        // Record appends "@" and the time to each line, hence the match by prefix. Exactly one
        // match shows that the popup did not close twice.
        Assert.Single(popups, l => l.StartsWith("Closed:Async", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Errors, e => e.Contains("Coroutine", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutLoadingOverlayThePopupShowsAsSoonAsItIsReady()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 0.5f;
        var overlays = h.RecordNames(h.Overlay);
        h.Popup.Register(new AsyncPopupParams("Async", showLoadingOverlay: false));
        h.RunUntil(() => popup.PreparationEnded);
        h.Frames(1);
        Assert.True(popup.SceneObject.IsActiveSelf);
        h.RunUntil(() => popup.IsOpened);
        Assert.Empty(overlays);
    }

    [Fact]
    public void OnlyTheLoadingOverlaysCloseShowsThePopup()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 0.5f;
        h.Popup.Register("Async", NavigationType.Queue);
        h.RunUntil(() => h.Overlay.ActiveView is not null);

        // Another overlay takes the loading overlay's place and closes while the content is still being prepared.
        h.Overlay.Open(new OverlayParams("O", animationEnabled: false));
        h.Overlay.Close();
        // Two frames are about 0.03 s of the 0.5 s preparation, so the content cannot be ready
        // yet. An active popup here would mean that the close of "O" was taken for the loading
        // overlay's.
        h.Frames(2);
        Assert.False(popup.SceneObject.IsActiveSelf);

        h.RunUntil(() => popup.PreparationEnded);
        h.Frames(1);
        Assert.True(popup.SceneObject.IsActiveSelf);
        // The loading overlay lost its place to "O" and does not come back, so the popup has to
        // appear without its close event.
        Assert.False(h.Overlays[CommonContentTypes.LoadingOverlay].SceneObject.IsActiveSelf);
        h.RunUntil(() => popup.IsOpened);
    }

    [Fact]
    public void CloseButtonWorksOnlyOnceFullyOpen()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 0.2f;
        h.Popup.Register("Async", NavigationType.Queue);
        h.RunUntil(() => popup.SceneObject.IsActiveSelf);
        // The popup is switched on but still in its opening animation, and the request has to be
        // dropped rather than kept for later.
        h.Popup.CloseButtonClicked();
        h.Frames(2);
        Assert.True(h.Popup.CompareActiveContentType("Async"));

        h.RunUntil(() => popup.IsOpened);
        h.Click(popup.CloseButton!);
        h.RunUntil(() => h.Popup.ActiveView is null);
        Assert.False(popup.SceneObject.IsActiveSelf);
    }

    [Fact]
    public void RefusedConditionsCloseAtOnceAndLetTheNextPopupOpen()
    {
        using var h = new Helper();
        h.AsyncPopup.Allowed = false;
        var log = h.RecordNames(h.Popup);
        h.Popup.Register("Async", NavigationType.Queue);
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
        // Async has neither Opened nor Closing in the list: a refused popup goes straight from
        // active to closed, and the queue then moves on to A.
        Assert.Equal(["Opening:Async", "ActiveViewChanged:Async", "Closed:Async", "Opening:A", "ActiveViewChanged:A"], log);
        Assert.Null(h.Overlay.ActiveView);
    }

    [Fact]
    public void EscapeWhilePreparingEndsThePreparationAndTheOverlay()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 2f;
        h.Popup.Register("Async", NavigationType.Queue);
        h.RunUntil(() => h.Overlay.ActiveView is not null);
        Engine.Input.KeyInput.Raise(Engine.Input.Key.Escape);
        // No frame has run since the key press, so the overlay must go within the key event
        // itself, while the popup may take some frames more.
        Assert.Null(h.Overlay.ActiveView);
        h.RunUntil(() => h.Popup.ActiveView is null);
        // Waits longer than the 2 s of preparation, so a routine that survived the close would
        // show up in the flag.
        h.RunFor(3f);
        Assert.False(popup.PreparationEnded);
        Assert.False(popup.SceneObject.IsActiveSelf);

        // A second close of the already closed popup does not touch another overlay.
        h.Overlay.Open("O");
        popup.ClosePopup();
        Assert.True(h.Overlay.CompareActiveContentType("O"));
    }

    [Fact]
    public void CloseNowWhilePreparingKeepsThePopupFromAppearingLater()
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 1f;
        h.Popup.Register("Async", NavigationType.Queue);
        h.RunUntil(() => h.Overlay.ActiveView is not null);
        h.Popup.CloseNow();
        Assert.Null(h.Popup.ActiveView);
        Assert.Null(h.Overlay.ActiveView);
        // Twice the preparation time, enough for a routine left running to finish and switch the
        // popup on.
        h.RunFor(2f);
        Assert.False(popup.PreparationEnded);
        Assert.False(popup.SceneObject.IsActiveSelf);
    }
}
