namespace Engine.Particles;

/// <summary>How a particle's quad is turned when drawn.</summary>
public enum ParticleFacing
{
    /// <summary>Always faces the camera, spinning only about the line of sight.</summary>
    Camera,

    /// <summary>Turns freely in space with its own spin, like a scrap of paper (confetti).</summary>
    Tumbling,
}
