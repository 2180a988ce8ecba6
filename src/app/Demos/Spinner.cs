using System.Numerics;
using Engine;

namespace CrowdRunner.Demos;

/// <summary>Turns its object steadily about its own y axis, or swings it to and fro about z.</summary>
public sealed class Spinner : Component
{
    private float _clock;

    /// <summary>Degrees per second when spinning; the swing's amplitude in degrees when <see cref="Swing"/>.</summary>
    public float Degrees { get; set; } = 90f;

    public bool Swing { get; set; }

    /// <summary>Swings per second.</summary>
    public float Frequency { get; set; } = 0.4f;

    protected override void OnUpdate()
    {
        _clock += World.Time.Delta;
        Transform.LocalRotation = Swing
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_clock * MathF.Tau * Frequency) * Degrees * MathUtil.Deg2Rad)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitY, _clock * Degrees * MathUtil.Deg2Rad);
    }
}
