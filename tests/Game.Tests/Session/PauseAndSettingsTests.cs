/*
 * Checks the desktop keys, the pause and settings popups and what they do to game time, stored
 * settings, the window and the player's progress. The tests start a session, wait until a level is
 * ready, raise keys or click buttons, then run about half a second of frames so that popups can
 * open or close before the state is read. Key state, the window request, preferences and the popup
 * navigator are reached through static members, so a key set down must be released and an old
 * window request taken before a new one is judged.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrix.Navigation;

namespace Game.Tests.Session;

public class PauseAndSettingsTests
{
    [Fact]
    public void PHoldsTheGameUnderThePausePopupAndEnterResumes()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        f.Drag();
        KeyInput.Raise(Key.P);
        f.Frames(30);
        Assert.IsType<PausePopup>(Nav.Popup!.ActivePopupView);
        Assert.Equal(0f, f.World.Time.Scale);
        // This badge belongs to a window that lost focus; under the pause popup it must stay
        // hidden although time is stopped as well.
        Assert.False(f.Scene.Hud.SceneObject.Transform.Find("Paused")!.SceneObject.IsActiveSelf);

        // Game time stands still under it: the running crowd stops where it is, and goes on once resumed.
        var before = f.Crowd.Transform.Position;
        f.Frames(30);
        Assert.Equal(before, f.Crowd.Transform.Position);

        KeyInput.Raise(Key.Enter);
        f.Frames(30);
        Assert.Null(Nav.Popup.ActivePopupView);
        Assert.Equal(1f, f.World.Time.Scale);
        Assert.Equal(GameContentTypes.InGamePanel, f.ActivePanel);
        Assert.NotEqual(before, f.Crowd.Transform.Position);
    }

    [Fact]
    public void EscapeClosesThePausePopupWithoutTheQuitHintAndTheNextEscapeShowsIt()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        var pause = f.World.FindFirst<InGamePanel>()!.PauseButton!;
        pause.Click();
        f.Frames(30);
        Assert.IsType<PausePopup>(Nav.Popup!.ActivePopupView);
        KeyInput.Raise(Key.Escape);
        f.Frames(30);
        Assert.Null(Nav.Popup.ActivePopupView);
        Assert.False(f.Scene.Hud.IsHintShown);
        Assert.False(f.World.QuitRequested);

        // With no popup left to close, Escape now counts as the first of the two presses that
        // quit: it shows the hint, which is gone again 1.5 seconds later, and requests nothing
        // yet.
        KeyInput.Raise(Key.Escape);
        f.Frames(2);
        Assert.True(f.Scene.Hud.IsHintShown);
        Assert.Equal(DesktopKeys.QuitHint, f.Scene.Hud.Hint!.Content);
        Assert.False(f.World.QuitRequested);
        f.Host.RunFor(1.5f);
        Assert.False(f.Scene.Hud.IsHintShown);
    }

    [Theory]
    [InlineData(true, Key.Enter)]
    [InlineData(false, Key.Space)]
    public void EnterOrSpacePressesTheGameOverPanelsButtonOnceItIsUp(bool win, Key key)
    {
        using var f = new SessionFixture();
        f.UntilReady();
        f.Drag();
        if (win)
        {
            f.Crowd.OnFinish();
        }
        else
        {
            f.Crowd.OnFail();
        }

        Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel));
        // 90 frames are 1.5 seconds at 60 fps, time for the panel's button to pop in before the
        // key is raised.
        f.Frames(90);
        KeyInput.Raise(key);
        Assert.True(f.RunUntil(() => f.Scene.Game.LevelsEnded == 1), "the key did not end the game-over sequence");
        // A win moves the player from level 1 to 2, a loss leaves level 1 to be played again.
        Assert.Equal(win ? 2 : 1, PlayerData.Instance.PlayerLevel);
    }

    [Fact]
    public void TabMovesTheFocusRingRoundThePopupsButtonsAndEnterPressesTheFocusedOne()
    {
        using var f = new SessionFixture();
        var keys = f.World.FindFirst<DesktopKeys>()!;
        f.UntilReady();
        KeyInput.Raise(Key.P);
        f.Frames(30);
        KeyInput.Raise(Key.Tab);
        Assert.Equal("Resume Button", keys.Focused!.SceneObject.Name);
        var ring = keys.Focused.Transform.Find("Focus Ring")!.SceneObject;
        Assert.True(ring.IsActiveInTree);
        KeyInput.Raise(Key.Tab);
        Assert.Equal("Settings Button", keys.Focused!.SceneObject.Name);
        // Shift turns the direction round: from Settings back to Resume, then past the first
        // button to Close. The two plain Tabs after it wrap the other way, from Close to Resume to
        // Settings.
        KeyInput.SetDown(Key.LeftShift, true);
        KeyInput.Raise(Key.Tab);
        KeyInput.Raise(Key.Tab);
        KeyInput.SetDown(Key.LeftShift, false);
        Assert.Equal("Close Button", keys.Focused!.SceneObject.Name);
        KeyInput.Raise(Key.Tab);
        KeyInput.Raise(Key.Tab);
        Assert.Equal("Settings Button", keys.Focused!.SceneObject.Name);

        // The settings take the pause popup's place and bring it back when they close; the ring does not follow.
        KeyInput.Raise(Key.Enter);
        f.Frames(30);
        Assert.IsType<SettingsPopup>(Nav.Popup!.ActivePopupView);
        Assert.Null(keys.Focused);
        Assert.Equal(0f, f.World.Time.Scale);
        // Nothing is focused here, yet Enter still closes the settings. Time must stay at 0 while
        // one popup replaces the other, or the crowd would run on unseen.
        KeyInput.Raise(Key.Enter);
        f.Frames(40);
        Assert.IsType<PausePopup>(Nav.Popup.ActivePopupView);
        Assert.Equal(0f, f.World.Time.Scale);
    }

    [Fact]
    public void SettingsAreStoredAtOnceAndFullscreenIsAskedOfTheWindow()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        Assert.True(SettingsPopup.Show());
        f.Frames(30);
        var popup = Assert.IsType<SettingsPopup>(Nav.Popup!.ActivePopupView);
        // Single also fails the test when a button's name is missing or used twice in the popup.
        Button ButtonNamed(string name) => popup.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == name);

        ButtonNamed("Sound Toggle").Click();
        ButtonNamed("Music Toggle").Click();
        ButtonNamed("Screen shake Toggle").Click();
        for (var i = 0; i < 5; i++)
        {
            ButtonNamed("Volume Up").Click();
        }

        // No frame runs between the clicks and this read, so the values must be stored within the
        // click itself. The two sound keys are read with true as fallback: a false can only come
        // from a stored value.
        Assert.Equal(
            (false, false, false, 1f),
            (Preferences.GetBool(SoundSettings.SoundOnKey, true), Preferences.GetBool(SoundSettings.MusicOnKey, true), PlayerData.Instance.Vibration, Preferences.GetFloat(SoundSettings.MasterVolumeKey)));

        // Takes any request already waiting, so that the one asserted below comes from the click.
        _ = AppWindow.TakeRequest();
        ButtonNamed("Fullscreen Toggle").Click();
        Assert.True(AppWindow.TakeRequest());
    }

    [Theory]
    [InlineData(Key.F11, null)]
    [InlineData(Key.Enter, Key.LeftAlt)]
    [InlineData(Key.Enter, Key.RightAlt)]
    public void F11OrAltEnterAsksForFullscreenAndPressesNoButton(Key key, Key? held)
    {
        using var f = new SessionFixture();
        f.UntilReady();
        KeyInput.Raise(Key.P);
        f.Frames(30);
        _ = AppWindow.TakeRequest();
        if (held is { } h)
        {
            KeyInput.SetDown(h, true);
        }

        KeyInput.Raise(key);
        // Lets go of the held Alt, which would otherwise stay down in the shared key state and
        // turn a later Enter into Alt+Enter.
        KeyInput.ReleaseAll();
        Assert.True(AppWindow.TakeRequest());
        f.Frames(30);
        // The popup is still up after 30 frames, so the Enter of Alt+Enter did not press Resume as
        // well.
        Assert.IsType<PausePopup>(Nav.Popup!.ActivePopupView);
    }

    [Fact]
    public void ResetProgressAsksFirstThenPlaysLevelOneWithNoCoins()
    {
        using var f = new SessionFixture();
        // A won level gives the reset something to undo: level 2 and some coins.
        f.PlayLevel(win: true);
        f.UntilReady();
        Assert.Equal(2, PlayerData.Instance.PlayerLevel);
        Assert.True(PlayerData.Instance.CurrencyAmount > 0);

        SettingsPopup.Show();
        f.Frames(30);
        var popup = Assert.IsType<SettingsPopup>(Nav.Popup!.ActivePopupView);
        popup.OnResetClicked();
        // The click only raises the question; progress must be untouched until it is answered.
        Assert.Equal(2, PlayerData.Instance.PlayerLevel);

        // Tab goes round the question's answers only, and Enter answers it, not DONE.
        var keys = f.World.FindFirst<DesktopKeys>()!;
        var seen = new List<string>();
        // Three Tabs over two answers show the wrap, and leave the focus on Yes for the Enter that
        // follows.
        for (var i = 0; i < 3; i++)
        {
            KeyInput.Raise(Key.Tab);
            seen.Add(keys.Focused!.SceneObject.Name);
        }

        Assert.Equal(["Yes Button", "No Button", "Yes Button"], seen);
        KeyInput.Raise(Key.Enter);
        f.UntilReady();
        Assert.Equal((1, 0), (PlayerData.Instance.PlayerLevel, PlayerData.Instance.CurrencyAmount));
        Assert.Equal("Level_1", f.Level!.Name);
        // Progress must count on normally after the reset, from level 1 to 2.
        f.PlayLevel(win: true);
        Assert.Equal(2, PlayerData.Instance.PlayerLevel);
    }
}
