using Engine;
using Engine.Input;
using Kestrix.Navigation;

namespace Game.Tests.Session;

public class DesktopComfortTests
{
    [Fact]
    public void LosingFocusHoldsTheGameWithABadgeAndComingBackLetsItGoOn()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        var badge = f.Scene.Hud.SceneObject.Transform.Find("Paused")!.SceneObject;
        f.Host.Focus(false);
        Assert.Equal(0f, f.World.Time.Scale);
        Assert.True(badge.IsActiveSelf);
        f.Host.Focus(true);
        Assert.Equal(1f, f.World.Time.Scale);
        Assert.False(badge.IsActiveSelf);
    }

    [Fact]
    public void EscapeOnTheInGamePanelKeepsItAndTwoQuickPressesQuit()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        KeyInput.Raise(Key.Escape);
        f.Frames(10);
        Assert.Equal(GameContentTypes.InGamePanel, f.ActivePanel);
        Assert.False(f.World.QuitRequested);
        KeyInput.Raise(Key.Escape);
        Assert.True(f.World.QuitRequested);
    }
}
