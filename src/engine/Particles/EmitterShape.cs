namespace Engine.Particles;

/// <summary>Where particles start and which way they go, in the system's own space.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of the emitter radius across the system's forward (+z), within the cone angle of forward.</summary>
    Cone,

    /// <summary>From inside a ball of the emitter radius, outward in every direction.</summary>
    Sphere,
}
