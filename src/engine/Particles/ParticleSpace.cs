namespace Engine.Particles;

/// <summary>The space particles move in once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,

    /// <summary>Particles move with the system's object.</summary>
    Local,
}
