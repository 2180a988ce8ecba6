namespace Engine.Physics;

/// <summary>The freedom a <see cref="BodyJoint"/> leaves between its two bodies.</summary>
public enum JointKind
{
    /// <summary>A ball socket whose axis may swing within a cone and twist within limits (shoulders, hips, neck).</summary>
    Cone = 0,

    /// <summary>A ball socket turning about one axis within limits (elbows, knees).</summary>
    Hinge = 1,
}
