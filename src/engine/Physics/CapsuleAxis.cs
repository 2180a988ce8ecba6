namespace Engine.Physics;

/// <summary>The local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the local right axis.</summary>
    X = 0,

    /// <summary>Along the local up axis: standing, as for a character.</summary>
    Y = 1,

    /// <summary>Along the local forward axis.</summary>
    Z = 2,
}
