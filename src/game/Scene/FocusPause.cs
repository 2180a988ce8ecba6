using Engine;

namespace Game;

/// <summary>
/// Holds the game still while the window is in the background (focus lost or minimised) and lets it go on when
/// the player comes back, with a badge saying so. Real-time waits (the crossfade, delayed completions) are not
/// held: only scaled game time stops.
/// </summary>
public sealed class FocusPause : Component
{
    private float _scaleBefore = 1f;
    private bool _held;
    private bool _unfocused;
    private bool _paused;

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

    private void Apply()
    {
        var hold = _unfocused || _paused;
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

        Hud?.ShowPaused(hold);
    }
}
