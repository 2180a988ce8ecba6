using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// The transforms of a humanoid's bones and their rest pose. Clips store rotations relative to the rest
/// pose, so the same clip drives any rig whose rest pose stands upright facing +z.
/// </summary>
public sealed class HumanRig
{
    /// <summary>Number of <see cref="HumanBone"/> values.</summary>
    public const int BoneCount = 19;

    private readonly Transform?[] _bones = new Transform?[BoneCount];
    private readonly Quaternion[] _restRotations = new Quaternion[BoneCount];
    private Vector3 _restHipsPosition;

    /// <summary>Binds <paramref name="bone"/> to <paramref name="transform"/>, taking its current local rotation as the rest pose.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a defined bone.</exception>
    public void Bind(HumanBone bone, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var i = Index(bone);
        _bones[i] = transform;
        _restRotations[i] = transform.LocalRotation;
        if (bone == HumanBone.Hips)
        {
            _restHipsPosition = transform.LocalPosition;
        }
    }

    /// <summary>The bone's transform, or null when the rig has no such bone.</summary>
    public Transform? Get(HumanBone bone) => (uint)bone < BoneCount ? _bones[(int)bone] : null;

    internal Quaternion RestRotation(int bone) => _restRotations[bone];

    internal Vector3 RestHipsPosition => _restHipsPosition;

    internal Transform? this[int bone] => _bones[bone];

    private static int Index(HumanBone bone)
    {
        if ((uint)bone >= BoneCount)
        {
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
        }

        return (int)bone;
    }
}
