using Engine;
using Game;
using Kestrix.Navigation;

namespace CrowdRunner.Play;

/// <summary>
/// Plays the real session by itself: gives every new level's crowd to the bot (which drags to start and steers)
/// once the crossfade has uncovered the level (the cover takes presses), and presses the game-over panel's
/// button once it has popped in, as a player would.
/// </summary>
internal sealed class SessionAutoplay : Component
{
    private AutoplayBot? _bot;
    private LevelBehaviour? _botLevel;
    private float _panelShownFor;

    protected override void OnUpdate()
    {
        var level = InGameController.Instance?.CurrentLevel;
        if (level is { IsDestroyed: false, Player: { } player } && !ReferenceEquals(level, _botLevel) && Nav.Panel?.ActivePanelView is InGamePanel
            && CrossfadeBehaviour.Instance is not { SceneObject.IsActiveSelf: true })
        {
            _bot?.SceneObject.Destroy();
            _botLevel = level;
            _bot = new SceneObject("Autoplay", level.Transform).AddComponent<AutoplayBot>();
            _bot.Player = player;
        }

        if (Nav.Panel?.ActivePanelView is not GameOverPanel panel || panel.CurrentParams is not { } p)
        {
            _panelShownFor = 0f;
            return;
        }

        // Wait for the button to pop in, then press it once.
        _panelShownFor += World.Time.RealDelta;
        var button = p.IsSuccess ? panel._regularClaimButton : panel._regularRetryButton;
        if (_panelShownFor > 1.4f && button is { Interactable: true })
        {
            button.Click();
        }
    }
}
