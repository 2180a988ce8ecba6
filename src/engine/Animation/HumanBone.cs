namespace Engine.Animation;

/// <summary>The bones of the humanoid rig that clips animate and code can look up.</summary>
public enum HumanBone
{
    /// <summary>The root of the rig; clips move it by an offset as well as rotating it.</summary>
    Hips = 0,

    /// <summary>Above the hips, below the chest.</summary>
    Spine = 1,

    /// <summary>Above the spine, below the neck.</summary>
    Chest = 2,

    /// <summary>Between the chest and the head.</summary>
    Neck = 3,

    /// <summary>The top of the chain from the hips.</summary>
    Head = 4,

    /// <summary>Shoulder to elbow.</summary>
    LeftUpperArm = 5,

    /// <summary>Elbow to wrist.</summary>
    LeftLowerArm = 6,

    /// <summary>The end of the left arm's chain.</summary>
    LeftHand = 7,

    /// <summary>Shoulder to elbow.</summary>
    RightUpperArm = 8,

    /// <summary>Elbow to wrist.</summary>
    RightLowerArm = 9,

    /// <summary>The end of the right arm's chain.</summary>
    RightHand = 10,

    /// <summary>Hip to knee.</summary>
    LeftUpperLeg = 11,

    /// <summary>Knee to ankle.</summary>
    LeftLowerLeg = 12,

    /// <summary>Ankle to the ball of the foot.</summary>
    LeftFoot = 13,

    /// <summary>The end of the left leg's chain.</summary>
    LeftToes = 14,

    /// <summary>Hip to knee.</summary>
    RightUpperLeg = 15,

    /// <summary>Knee to ankle.</summary>
    RightLowerLeg = 16,

    /// <summary>Ankle to the ball of the foot.</summary>
    RightFoot = 17,

    /// <summary>The end of the right leg's chain.</summary>
    RightToes = 18,
}
