using Engine;

namespace Game;

/// <summary>
/// Holds the game still, and silent, while the window is in the background (focus lost or minimised) and lets it
/// go on when the player comes back, with a badge saying so; holds it as well while a popup that pauses the game (the pause
/// popup, the settings) is shown, without the badge, since the popup says so. Real-time waits (the crossfade,
/// delayed completions) are not held: only scaled game time stops.
/// </summary>
public sealed class FocusPause : Component
{
    private float _scaleBefore = 1f;
    private bool _held;
    private bool _unfocused;
    private bool _paused;
    private bool _byPopup;

    /// <summary>Where the pause badge is shown; none shows nothing.</summary>
    public GameHud? Hud { get; set; }

    /// <summary>Whether the game is held.</summary>
    public bool IsHeld => _held;

    protected override void OnFocus(bool focused)
    {
        _unfocused = !focused;
        Apply();
    }

    protected override void OnPause(bool paused)
    {
        _paused = paused;
        Apply();
    }

    protected override void OnUpdate()
    {
        var byPopup = Kestrix.Navigation.Nav.Popup?.ActivePopupView is IPausesGame;
        if (byPopup != _byPopup)
        {
            _byPopup = byPopup;
            Apply();
        }
    }

    private void Apply()
    {
        Hud?.ShowPaused(_unfocused || _paused);
        // In the background the game is silent too; under its own pause popup the music plays on.
        Engine.Audio.AudioMixer.Suspended = _unfocused || _paused;
        var hold = _unfocused || _paused || _byPopup;
        if (hold == _held)
        {
            return;
        }

        _held = hold;
        if (hold)
        {
            _scaleBefore = World.Time.Scale;
            World.Time.Scale = 0f;
        }
        else
        {
            World.Time.Scale = _scaleBefore;
        }
    }
}
