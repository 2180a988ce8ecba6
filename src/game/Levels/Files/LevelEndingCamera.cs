using System.Numerics;

namespace Game.Levels;

/// <summary>The ending shot, relative to the path's end (x right, y up, z ahead).</summary>
/// <param name="Position">Where the camera stands.</param>
/// <param name="LookAt">The point it looks at.</param>
/// <param name="FieldOfView">Vertical field of view, degrees.</param>
public sealed record LevelEndingCamera(Vector3 Position, Vector3 LookAt, float FieldOfView);
