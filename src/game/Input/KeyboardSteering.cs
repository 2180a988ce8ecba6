using System.Numerics;
using Engine;
using Engine.Input;
using Kestrix.Navigation;

namespace Game;

/// <summary>
/// Steering keys for the desktop: while Left/A or Right/D is held it presses the pointer and drags it sideways at
/// <see cref="PixelsPerSecond"/>, through the same pointer reports a mouse drag makes, so every listener of the drag
/// input sees a keyboard steer exactly as a finger's. It keeps out of the way while the mouse is pressed, and steers
/// only on the in-game panel (or where there are no panels at all).
/// </summary>
public sealed class KeyboardSteering : Component
{
    private bool _pressing;
    private Vector2 _position;

    /// <summary>Sideways drag speed in screen pixels per second of real time; 700 by default.</summary>
    public float PixelsPerSecond { get; set; } = 700f;

    /// <summary>True while a key steer holds the pointer.</summary>
    public bool IsSteering => _pressing;

    protected override void OnUpdate()
    {
        var direction = (Held(Key.Right) || Held(Key.D) ? 1f : 0f) - (Held(Key.Left) || Held(Key.A) ? 1f : 0f);

        // The thumb's resting place lies on the game-over panel's button: a press there would claim the coins or
        // retry for a player who only meant to steer.
        // Asked only while a key is held: with no panels at all the look-up searches the whole scene.
        if (direction != 0f && !OnPlayfield())
        {
            direction = 0f;
        }

        if (!_pressing)
        {
            if (direction == 0f || PointerInput.IsDown)
            {
                return;
            }

            // Host space, y down: the lower middle of the screen, where a thumb would rest.
            _position = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.75f);
            PointerInput.Enqueue(PointerPhase.Down, _position);
            _pressing = true;
            return;
        }

        if (direction == 0f)
        {
            PointerInput.Enqueue(PointerPhase.Up, _position);
            _pressing = false;
            return;
        }

        // The pointer may run off the screen's edge: a drag reports its deltas all the same.
        _position.X += direction * PixelsPerSecond * World.Time.RealDelta;
        PointerInput.Enqueue(PointerPhase.Move, _position);
    }

    protected override void OnDisabled()
    {
        if (_pressing)
        {
            PointerInput.Enqueue(PointerPhase.Up, _position);
            _pressing = false;
        }
    }

    private static bool Held(Key key) => KeyInput.IsDown(key);

    private static bool OnPlayfield() =>
        Nav.Panel is not { } panels || panels.ActivePanelView?.ContentType == GameContentTypes.InGamePanel;
}
