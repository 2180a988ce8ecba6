using System.Numerics;

namespace Engine.Animation;

/// <summary>A keyframe of the hips' offset from their rest position: seconds into the clip and the offset.</summary>
public readonly record struct PositionKey(float Time, Vector3 Offset);
