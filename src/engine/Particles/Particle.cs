using System.Numerics;

namespace Engine.Particles;

/// <summary>One live particle, in the space of its system's <see cref="ParticleSystem.Space"/>.</summary>
public struct Particle
{
    /// <summary>Position in the system's simulation space.</summary>
    public Vector3 Position;

    /// <summary>Units per second.</summary>
    public Vector3 Velocity;

    /// <summary>The quad's turn, relative to the camera or to the system as <see cref="ParticleSystem.Facing"/> says; advanced by <see cref="AngularVelocity"/>.</summary>
    public Quaternion Rotation;

    /// <summary>Spin axis scaled by radians per second.</summary>
    public Vector3 AngularVelocity;

    /// <summary>Width of the quad at birth, in world units.</summary>
    public float Size;

    /// <summary>Colour at birth, before the colour over life.</summary>
    public Color Color;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Fraction of its life gone, in [0, 1].</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
