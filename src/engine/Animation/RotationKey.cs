using System.Numerics;

namespace Engine.Animation;

/// <summary>A keyframe of a bone's rotation: seconds into the clip and Euler degrees relative to the rest pose.</summary>
public readonly record struct RotationKey(float Time, Vector3 EulerDegrees);
