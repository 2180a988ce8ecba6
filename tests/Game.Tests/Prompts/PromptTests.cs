/*
 * Checks when the game's prompts open, wait and close, driving a whole session frame by frame.
 * Requests go in through CommonUiController or straight to Nav's popup and overlay controllers,
 * and the tests then run frames until the expected view is the active one. The connection flag and
 * Nav are reached through their classes, so a SessionFixture must be in place before they are
 * used. The showings of the pre-prompt are counted in Preferences, which a later session on the
 * same data folder reads again.
 */
using Engine;
using Game.Tests.Session;
using Kestrix.Navigation;
using KestrixGM;

namespace Game.Tests.Prompts;

public class PromptTests
{
    private static SessionFixture Idle()
    {
        var f = new SessionFixture(services: new RecordingServices(openAtOnce: false));
        f.Frames();
        return f;
    }

    [Fact]
    public void AnUpdateRequiredEventOpensTheUpdatePopupAheadOfEveryWaitingPopup()
    {
        using var f = Idle();
        var popups = Nav.Popup!;
        CommonUiController.OnUpdateRequired();
        // Opening takes some frames after the request, so the test waits for the view instead of
        // checking at once.
        Assert.True(f.RunUntil(() => popups.ActivePopupView is UpdateRequiredPopup));
        Assert.Equal(CommonContentTypes.UpdateRequiredPopup, popups.ActiveView!.ContentType);

        // A second event while it is shown adds nothing: the popup is on the no-duplicate list.
        CommonUiController.OnUpdateRequired();
        f.Frames(30);
        Assert.IsType<UpdateRequiredPopup>(popups.ActivePopupView);
    }

    [Fact]
    public void APrePromptRequestedWhileAnotherOverlayIsShownOpensOnceThatOverlayHasClosed()
    {
        using var f = Idle();
        var overlays = Nav.Overlay!;
        InternetConnectionController.HasConnection = false;
        overlays.Open(CommonContentTypes.NoInternetOverlay);
        f.Frames(30);
        CommonUiController.OnIDFACustomUiAuthorizationInitiated(true, true);
        f.Frames(30);
        // The request made 30 frames ago has neither replaced the open overlay nor been shown over
        // it.
        Assert.IsType<NoInternetOverlay>(overlays.ActiveOverlayView);

        // Reports of no connection are ignored; the first that reports one closes the overlay.
        InternetConnectionController.HasConnection = true;
        Assert.True(f.RunUntil(() => overlays.ActiveOverlayView is IDFAAuthorizationOverlay));
        var prompt = (IDFAAuthorizationOverlay)overlays.ActiveOverlayView!;
        // One request gives one count, although the prompt had to wait before it was shown.
        Assert.Equal(1, Preferences.GetInt("attOverlayTotalShowCountKey"));
        Assert.Equal("Allow now, so you will not be distracted by random ads later!", prompt._headerText!.Content);

        prompt.LaterClicked();
        Assert.True(f.RunUntil(() => overlays.ActiveOverlayView is null));
        overlays.Open(CommonContentTypes.NoInternetOverlay);
        InternetConnectionController.HasConnection = false;
        f.Frames(30);
        overlays.Close();
        // Had the answered prompt still been queued, closing this overlay would have let it open
        // within these 60 frames.
        f.Frames(60);
        Assert.Null(overlays.ActiveOverlayView);
        // The flag belongs to the class, so it is set back to true for whatever runs next.
        InternetConnectionController.HasConnection = true;
    }

    [Fact]
    public void ThePrePromptCountsItsShowingsAcrossRuns()
    {
        var folder = Directory.CreateTempSubdirectory("crowdrunner-prompt-").FullName;
        try
        {
            // Two showings in the first run and one in the second must add up to 3; a count that
            // began anew with each run would end at 1.
            foreach (var shows in new[] { 2, 1 })
            {
                using var f = new SessionFixture(dataFolder: folder, services: new RecordingServices(openAtOnce: false));
                f.Frames();
                for (var i = 0; i < shows; i++)
                {
                    Nav.Overlay!.Open(new IDFAAuthorizationOverlayParams(false, i == 0));
                    Assert.True(f.RunUntil(() => Nav.Overlay.ActiveOverlayView is IDFAAuthorizationOverlay));
                    ((IDFAAuthorizationOverlay)Nav.Overlay.ActiveOverlayView!).LaterClicked();
                    // The prompt must be gone before the next one is opened, so that each showing
                    // is a separate one.
                    Assert.True(f.RunUntil(() => Nav.Overlay.ActiveOverlayView is null));
                }
            }

            // A third session reads the stored count. It is disposed on leaving the try block,
            // before the finally block deletes its folder.
            using var check = new SessionFixture(dataFolder: folder, services: new RecordingServices(openAtOnce: false));
            Assert.Equal(3, Preferences.GetInt("attOverlayTotalShowCountKey"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
