/*
 * Checks how Nav finds the three managers, and what the Escape key and the close buttons do to the
 * active screen. Escape is raised as an input event and acts inside that call: it starts closing a
 * popup that has a close button, takes a panel back to the main menu, and on the main menu asks to
 * quit at the second press within a second. Running time afterwards lets animations end or spaces
 * two presses apart. Outcomes are read from recorded events, active views and QuitRequested.
 */
using Engine;
using Engine.Input;

namespace Kestrix.Navigation.Tests;

public class NavTests
{
    private static void Escape() => KeyInput.Raise(Key.Escape);

    [Fact]
    public void ManagersAreFoundInTheSceneAndFoundAgainAfterTheRootIsReplaced()
    {
        using var h = new Helper();
        var first = Nav.Popup;
        Assert.Same(h.Builder.Nav.PopupManager, first);
        Assert.Same(h.Builder.Nav.PanelManager, Nav.Panel);
        Assert.Same(h.Builder.Nav.OverlayManager, Nav.Overlay);

        h.Builder.Root.Destroy();
        // The frame lets the destruction take effect; after it, Nav must return null instead of
        // the destroyed manager, and then pick up the new root.
        h.Frames(1);
        Assert.Null(Nav.Popup);
        var again = new NavigationBuilder("Second").Build();
        Assert.Same(again.PopupManager, Nav.Popup);
    }

    [Fact]
    public void EscapeClosesThePopupAndGoesBackToTheMainMenuInOnePress()
    {
        using var h = new Helper();
        var panels = h.RecordNames(h.Panel);
        h.Panel.Open(Helper.Game);
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
        // Recording starts once A is shown, so the list holds only what the key press causes.
        var popups = h.RecordNames(h.Popup);

        Escape();
        Assert.Equal(["Closing:A"], popups);
        // The panel has already closed while the popup is still in its closing animation: one
        // press does both, without waiting for the popup.
        Assert.Contains("Closed:GamePanel", panels);
        h.RunFor(0.3f);
        Assert.Equal(["Closing:A", "Closed:A"], popups);
        Assert.True(h.Panel.CompareActiveContentType(CommonContentTypes.MainMenuPanel));
        Assert.False(h.World.QuitRequested);
    }

    [Fact]
    public void EscapeLeavesAPopupWithoutCloseButtonOpen()
    {
        using var h = new Helper();
        h.Popup.Register("D", NavigationType.Queue);
        h.UntilShown("D");
        Escape();
        // Longer than the 0.2 s closing animation, so a close that had started would be over by
        // now.
        h.RunFor(0.5f);
        Assert.True(h.Popup.CompareActiveContentType("D"));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    public void SecondEscapeOnTheMainMenuWithinASecondQuits(float after, bool quits)
    {
        // At 0.5 s the second press falls inside the one-second window and quits; at 1.5 s it is
        // too late and opens a new window, in which the third press, 0.5 s later, quits.
        using var h = new Helper();
        h.Panel.Open(CommonContentTypes.MainMenuPanel);
        Escape();
        Assert.False(h.World.QuitRequested);
        h.RunFor(after);
        Escape();
        Assert.Equal(quits, h.World.QuitRequested);

        if (!quits)
        {
            // The late press counted as a new first press.
            h.RunFor(0.5f);
            Escape();
            Assert.True(h.World.QuitRequested);
        }
    }

    [Fact]
    public void PressBeforeASceneReloadCountsForTheSecondPress()
    {
        using var h = new Helper();
        h.Panel.Open(CommonContentTypes.MainMenuPanel);
        Escape();
        // The new scene brings its own root and managers, so the time of the first press has to be
        // kept outside them for the second press to count.
        h.World.LoadScene(() =>
        {
            var b = new NavigationBuilder();
            b.CreatePanel<TestPanel>(CommonContentTypes.MainMenuPanel);
            b.Build();
        });
        Nav.Panel!.Open(CommonContentTypes.MainMenuPanel);
        h.RunFor(0.5f);
        Escape();
        Assert.True(h.World.QuitRequested);
    }

    [Fact]
    public void EscapeWithoutPanelDoesNothing()
    {
        using var h = new Helper();
        Escape();
        // Two presses with no time between them would quit on the main menu; without an active
        // panel they neither quit nor open one.
        Escape();
        h.Frames(1);
        Assert.False(h.World.QuitRequested);
        Assert.Null(h.Panel.ActiveView);
    }

    [Fact]
    public void CloseButtonIsShownOnlyWhileFullyOpenAndClosesOnClick()
    {
        using var h = new Helper();
        var a = h.Popups["A"];
        var log = h.RecordNames(h.Popup);
        h.Popup.Register("A", NavigationType.Queue);
        h.UntilShown("A");
        // A is active but still opening, and the button stays off until Opened, so a half-open
        // popup cannot be clicked away.
        Assert.False(a.CloseButton!.SceneObject.IsActiveSelf);
        h.RunUntil(() => log.Contains("Opened:A"));
        Assert.True(a.CloseButton.SceneObject.IsActiveSelf);

        h.Click(a.CloseButton);
        Assert.Contains("Closing:A", log);
        Assert.False(a.CloseButton.SceneObject.IsActiveSelf);
        h.RunUntil(() => log.Contains("Closed:A"));
    }

    [Fact]
    public void OverlayCloseButtonClosesTheOverlay()
    {
        using var h = new Helper();
        var o = h.Overlays["O"];
        h.Overlay.Open("O");
        Assert.False(o.CloseButton!.SceneObject.IsActiveSelf);
        // The 0.35 s and the later 0.25 s outlast the overlay's opening and closing; clicking
        // sooner would find the button still hidden.
        h.RunFor(0.35f);
        h.Click(o.CloseButton);
        h.RunFor(0.25f);
        Assert.Null(h.Overlay.ActiveView);
        Assert.False(o.SceneObject.IsActiveSelf);
    }
}
