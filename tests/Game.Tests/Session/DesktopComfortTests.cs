using Engine;
using Engine.Input;
using Kestrix.Navigation;

namespace Game.Tests.Session;

public class DesktopComfortTests
{
    [Fact]
    public void LosingFocusHoldsTheGameSilentWithABadgeAndComingBackLetsItGoOn()
    {
        using var f = new SessionFixture();
        f.UntilReady();
        var badge = f.Scene.Hud.SceneObject.Transform.Find("Paused")!.SceneObject;
        f.Host.Focus(false);
        Assert.Equal(0f, f.World.Time.Scale);
        Assert.True(badge.IsActiveSelf);
        // Nothing is heard from a window in the background, whatever the player's own settings say.
        Assert.Equal(0f, Engine.Audio.AudioMixer.GroupGain(Engine.Audio.AudioGroup.Music));
        Assert.False(Engine.Audio.AudioMixer.Muted);
        f.Host.Focus(true);
        Assert.Equal(1f, f.World.Time.Scale);
        Assert.False(badge.IsActiveSelf);
        Assert.True(Engine.Audio.AudioMixer.GroupGain(Engine.Audio.AudioGroup.Music) > 0f);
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

    [Fact]
    public void ASteeringKeyOnTheGameOverPanelLeavesItsButtonAlone()
    {
        using var f = new SessionFixture();
        var keys = new SceneObject("Keys").AddComponent<KeyboardSteering>();
        f.UntilReady();
        f.Drag();

        // A key held as the level ends lets go of the pointer once the panel is up.
        KeyInput.SetDown(Key.Right, true);
        f.Frames(5);
        Assert.True(keys.IsSteering);
        f.Crowd.OnFail();
        Assert.True(f.RunUntil(() => f.ActivePanel == GameContentTypes.GameOverPanel), "no game-over panel");
        f.Frames(2);
        Assert.False(keys.IsSteering);
        KeyInput.SetDown(Key.Right, false);

        // The button has popped in; a quick tap of a steering key is what a player still steering would press.
        f.Frames(90);
        var ended = f.Scene.Game.LevelsEnded;
        try
        {
            KeyInput.SetDown(Key.D, true);
            f.Frames(6);
        }
        finally
        {
            KeyInput.SetDown(Key.D, false);
        }

        f.Frames(300);
        Assert.Equal(GameContentTypes.GameOverPanel, f.ActivePanel);
        Assert.False(f.Scene.GameOverPanel.IsCredited);
        Assert.Equal(ended, f.Scene.Game.LevelsEnded);
        Assert.False(PointerInput.IsDown);

        // The panel's own button still answers a press.
        f.ClaimAndContinue();
    }
}
