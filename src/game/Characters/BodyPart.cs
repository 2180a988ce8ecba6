using System.Numerics;
using Engine;

namespace Game;

/// <summary>A body part of a ragdoll and the world pose recorded when physics let go of it.</summary>
public class BodyPart
{
    public Transform transform = null!;
    public Vector3 storedPosition;
    public Quaternion storedRotation = Quaternion.Identity;
}
