/*
 * Covers cases where popups, panels and overlays act on each other or where a callback changes the
 * manager that is calling it. Typical triggers are a close from inside an opening, a reopening
 * from inside a close, and a second request before the first has settled. Theories run one
 * scenario over several managers, picking the setup by a text key. Each test builds its own
 * Helper, steps the world until the effect should have appeared, and often ends by checking that
 * no unexpected error was logged.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

namespace Kestrix.Navigation.Tests;

/// <summary>Faults found in review: each case reproduces one and shows the behaviour that replaced it.</summary>
public class RegressionTests
{
    // The standard screens share view classes, which the type index reports on every manager's first frame.
    private static IEnumerable<string> Unexpected(IEnumerable<string> errors) =>
        errors.Where(e => !e.Contains(" is defined for both ", StringComparison.Ordinal));

    /// <summary>
    /// The names are keys for the switches in the tests, where the default branch handles the
    /// panel. A new name without its own case would therefore run as a panel.
    /// </summary>
    public static TheoryData<string> Managers => ["popup", "overlay", "panel"];

    /// <summary>
    /// The two popup names have their own cases; the others fall to the overlay branch, where only
    /// "overlay animated" turns the animation on.
    /// </summary>
    public static TheoryData<string> ClosesFromTheOpenCallback => ["popup close", "popup close now", "overlay animated", "overlay at once"];

    [Theory]
    [MemberData(nameof(Managers))]
    public void ClosingFromTheManagersOpenedHandlerKeepsTheRestOfTheOpening(string kind)
    {
        using var h = new Helper();
        var callbacks = 0;
        ContentManagerBase manager = kind switch
        {
            "popup" => h.Popup,
            "overlay" => h.Overlay,
            _ => h.Panel,
        };
        // The view is closed while its opening is still being reported. The parameters'
        // OpenCallback and the log line about the opened content must come through all the same.
        manager.Opened += _ =>
        {
            switch (kind)
            {
                case "popup":
                    // CloseNow clears the popup without a closing animation, so the active view
                    // can be null after the few frames run below.
                    h.Popup.CloseNow();
                    break;
                default:
                    manager.Close();
                    break;
            }
        };

        switch (kind)
        {
            case "popup":
                h.Popup.Register(new PopupParams("A", NavigationType.Queue) { OpenCallback = () => callbacks++ });
                // A registered popup opens only as the world advances, whereas the overlay and the
                // panel are opened directly by their calls.
                h.RunUntil(() => callbacks > 0);
                break;
            case "overlay":
                h.Overlay.Open(new OverlayParams("P", animationEnabled: false) { OpenCallback = () => callbacks++ });
                break;
            default:
                h.Panels[Helper.Game].ReportsOpened = true;
                h.Panel.Open(new PanelParams(Helper.Game) { OpenCallback = () => callbacks++ });
                break;
        }

        h.Frames(2);
        Assert.Equal(1, callbacks);
        Assert.Null(manager.ActiveView);
        Assert.Contains(h.Capture.Messages(LogChannel.Information), m => m.StartsWith("[ContentManagerBase] : Content Opened: ", StringComparison.Ordinal));
        Assert.Empty(Unexpected(h.Errors));
    }

    [Theory]
    [MemberData(nameof(ClosesFromTheOpenCallback))]
    public void AViewClosedFromItsOpenCallbackDoesNotShowItsCloseButtonAgain(string kind)
    {
        using var h = new Helper();
        // Taken before the opening, because the view is no longer active once the callback has
        // closed it.
        Button closeButton;
        var opened = false;
        switch (kind)
        {
            case "popup close":
            case "popup close now":
                closeButton = h.Popups["A"].CloseButton!;
                h.Popup.Register(new PopupParams("A", NavigationType.Queue)
                {
                    OpenCallback = () =>
                    {
                        opened = true;
                        if (kind == "popup close")
                        {
                            h.Popup.Close();
                        }
                        else
                        {
                            h.Popup.CloseNow();
                        }
                    },
                });
                break;
            default:
                closeButton = h.Overlays["O"].CloseButton!;
                h.Overlay.Open(new OverlayParams("O", animationEnabled: kind == "overlay animated")
                {
                    OpenCallback = () =>
                    {
                        opened = true;
                        h.Overlay.Close();
                    },
                });
                break;
        }

        h.RunUntil(() => opened);

        // During the shrink (or after the instant close) the button stays hidden.
        Assert.False(closeButton.SceneObject.IsActiveSelf);
        // One more frame catches a button that would be switched on again late, after the callback
        // has returned.
        h.Frames(1);
        Assert.False(closeButton.SceneObject.IsActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnotherOverlayDuringAnAsyncPopupLeavesNoLoadingCardAndTheQueueMoves(bool openedDuringPreparation)
    {
        using var h = new Helper();
        var popup = h.AsyncPopup;
        popup.PreparationSeconds = 1f;
        // The overlay is either there before the async popup starts, or opened while the loading
        // overlay is already showing.
        if (!openedDuringPreparation)
        {
            h.Overlay.Open("O");
            h.RunUntil(() => h.Overlay.CompareActiveContentType("O"));
        }

        h.Popup.Register("Async", NavigationType.Queue);
        // A waits behind the async popup and shows at the end that the queue was not left blocked.
        h.Popup.Register("A", NavigationType.Queue);
        // The popup counts as active from the start of its preparation, well before IsOpened turns
        // true.
        h.RunUntil(() => h.Popup.ActiveView is not null);
        if (openedDuringPreparation)
        {
            Assert.True(h.Overlay.CompareActiveContentType(CommonContentTypes.LoadingOverlay));
            // The loading overlay is active here, and opening by name alone would be refused; the
            // form with parameters replaces it.
            h.Overlay.Open(new OverlayParams("O"));
        }

        h.RunUntil(() => popup.IsOpened);
        var loading = h.Overlays[CommonContentTypes.LoadingOverlay];
        // In both orders the loading overlay must be off once the popup is open, while O stays
        // active and visible.
        Assert.False(loading.SceneObject.IsActiveSelf);
        Assert.True(h.Overlay.CompareActiveContentType("O"));
        Assert.True(h.Overlays["O"].SceneObject.IsActiveSelf);

        h.Popup.Close();
        h.UntilShown("A");
        Assert.Empty(Unexpected(h.Errors));
    }

    [Fact]
    public void APopupRegisteredWithAChangeWaitsWhenTheNextPanelDoesNotAdmitIt()
    {
        // An admission list without entries admits no popup at all over Shop.
        using var h = new Helper(b => b.AdmitPopups(Helper.Shop));
        h.Panels[Helper.Game].ReportsOpened = true;
        h.Panel.Open(Helper.Game);
        h.Panel.ChangePanel(Helper.Shop);
        // Game has closed and Shop opens only a physics interval later, so this request arrives
        // between two panels. It has to be judged by Shop's list and not slip through the gap.
        h.Popup.Register("A", NavigationType.Queue);
        h.RunFor(1f);
        Assert.True(h.Panel.CompareActiveContentType(Helper.Shop));
        Assert.Null(h.Popup.ActiveView);

        // Game has no admission list, so going back to it releases the waiting popup.
        h.Panel.ChangePanel(Helper.Game);
        h.UntilShown("A");
    }

    [Theory]
    [InlineData("undefined type")]
    [InlineData("refused by its conditions")]
    public void AnEntryThatFailsToOpenDoesNotHoldUpTheNext(string failure)
    {
        using var h = new Helper();
        if (failure == "undefined type")
        {
            h.Popup.Register("Nowhere", NavigationType.Queue);
        }
        else
        {
            h.AsyncPopup.Allowed = false;
            h.Popup.Register("Async", NavigationType.Queue);
        }

        // Registered with no step in between, so both entries wait together and the manager has to
        // get past the failed one by itself.
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
        if (failure == "undefined type")
        {
            Assert.Contains("[ContentManagerBase] : Content Definition could NOT be found!", h.Errors);
        }
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void ACloseCallbackIsCalledEvenWhenAClosedHandlerReopensTheView(string kind)
    {
        using var h = new Helper();
        var calls = new List<bool>();
        // Limits the reopening to the first close; without the flag the handler would reopen the
        // view after every close.
        var reopened = false;
        switch (kind)
        {
            case "popup":
                h.Popup.Register(new PopupParams("A", NavigationType.Queue) { CloseCallback = calls.Add });
                h.UntilShown("A");
                h.Popup.Closed += _ =>
                {
                    if (!reopened)
                    {
                        reopened = true;
                        // The view is reopened under the same type but without a CloseCallback.
                        // The callback of the opening that just ended must therefore survive the
                        // change of active parameters.
                        h.Popup.Open("A");
                    }
                };
                h.Popup.CloseNow();
                break;
            case "overlay":
                h.Overlay.Open(new OverlayParams("P", animationEnabled: false) { CloseCallback = calls.Add });
                h.Overlay.Closed += _ =>
                {
                    if (!reopened)
                    {
                        reopened = true;
                        h.Overlay.Open("P");
                    }
                };
                h.Overlay.Close();
                break;
            default:
                h.Panel.Open(new PanelParams(Helper.Game) { CloseCallback = calls.Add });
                h.Panel.Closed += _ =>
                {
                    if (!reopened)
                    {
                        reopened = true;
                        h.Panel.Open(Helper.Game);
                    }
                };
                h.Panel.Close();
                break;
        }

        Assert.True(reopened);
        // Exactly one call is expected, for the first opening only.
        Assert.Equal([false], calls);
    }

    [Fact]
    public void EscapesThatDismissPopupsOnTheMainMenuDoNotQuit()
    {
        using var h = new Helper();
        h.Panel.Open(CommonContentTypes.MainMenuPanel);
        h.Popup.Register("A", NavigationType.Queue);
        h.Popup.Register("B", NavigationType.Queue);
        h.UntilShown("A");

        // Remembers the time of the first press for the check on the interval below.
        var first = h.Now;
        KeyInput.Raise(Key.Escape);
        h.UntilShown("B");
        KeyInput.Raise(Key.Escape);
        // Guards the test itself: if the presses were further apart, not quitting would prove
        // nothing about dismissed popups.
        Assert.True(h.Now - first < Nav.QuitIntervalMilliseconds / 1000, "both presses should fall within the double-press interval");
        Assert.False(h.World.QuitRequested);

        h.RunUntil(() => h.Popup.ActiveView is null);
        // This press counts as the first of a pair, since the two that closed popups do not count.
        // The next one, 0.2 seconds later, completes the pair and quits.
        KeyInput.Raise(Key.Escape);
        Assert.False(h.World.QuitRequested);
        h.RunFor(0.2f);
        KeyInput.Raise(Key.Escape);
        Assert.True(h.World.QuitRequested);
    }

    [Fact]
    public void ALiftedElementGoesBackWhenItsPanelCloses()
    {
        // Assigned by the builder callback while Helper is being constructed, so it is set by the
        // time the lines below use it.
        Transform? coins = null;
        using var h = new Helper(b =>
        {
            var panel = b.PanelRoot.Find(Helper.Game)!;
            coins = Ui.CreateText(panel, "Coins", "120", 40f, new Vector2(200f, 60f)).Transform;
            b.LiftAboveDimming(coins, "A");
        });
        // Must be read before the popup opens, because the element is moved to the dimming layer
        // while A is shown.
        var home = coins!.Parent;
        h.Panel.Open(Helper.Game);
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
        Assert.Same(h.Builder.DimmingLayer, coins.Parent);

        h.Panel.ChangePanel(Helper.Shop);
        h.RunUntil(() => h.Panel.CompareActiveContentType(Helper.Shop));
        // The popup is still open here, so it is the closing of the panel that sends the element
        // home. There it is hidden along with its panel.
        Assert.Same(home, coins.Parent);
        Assert.False(coins.SceneObject.IsActiveInTree);
        Assert.True(h.Popup.CompareActiveContentType("A"));
    }

    [Fact]
    public void TwoChangesInOneFrameEndOnTheLaterWithoutAFalseError()
    {
        using var h = new Helper();
        h.Panel.Open(Helper.Game);
        h.Panel.ChangePanel(Helper.Shop);
        // Replaces the change to Shop before its delayed opening is due, so Shop must never open
        // and no "already opened" error may appear.
        h.Panel.ChangePanel(CommonContentTypes.MainMenuPanel);
        h.RunFor(0.2f);
        Assert.True(h.Panel.CompareActiveContentType(CommonContentTypes.MainMenuPanel));
        Assert.Equal(0, h.Panels[Helper.Shop].Opens);
        Assert.Empty(Unexpected(h.Errors));
    }
}
