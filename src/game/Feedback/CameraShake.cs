using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A short shake of the camera it sits on (after the camera director, which places the camera afresh every frame),
/// for a knock of many characters at once. The stored "Vibration" setting (on the desktop: screen shake) turns it off.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>How far the camera moves at the start of a shake, in units.</summary>
    public const float Amplitude = 0.35f;

    /// <summary>How long a shake lasts, in seconds of game time.</summary>
    public const float Duration = 0.35f;

    private float _left;

    /// <summary>Whether a shake is under way.</summary>
    public bool IsShaking => _left > 0f;

    /// <summary>Starts a shake, unless the player has turned screen shake off.</summary>
    public void Shake()
    {
        if (PlayerData.Instance.Vibration)
        {
            _left = Duration;
        }
    }

    protected override void OnAfterAnimation()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left = MathF.Max(0f, _left - World.Time.Delta);
        var strength = Amplitude * (_left / Duration);
        var t = (float)World.Time.Now * 47f;
        var offset = (Transform.Right * MathF.Sin(t) * strength) + (Transform.Up * MathF.Cos(t * 1.3f) * strength * 0.7f);
        Transform.Position += offset;
    }
}
