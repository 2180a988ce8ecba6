using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The meshes of body parts, shared by every character so that one part of all characters is drawn in one
/// instanced call. Boxes and spheres are unit meshes scaled by their part's object; capsules are built to size,
/// since scaling would squash their caps.
/// </summary>
internal static class BodyPartMeshes
{
    private static readonly Dictionary<(PrimitiveKind, Vector3), Mesh> Cache = [];
    private static Mesh? _box;
    private static Mesh? _sphere;

    /// <summary>The mesh of a part and the scale its object needs.</summary>
    public static (Mesh Mesh, Vector3 Scale) For(PrimitiveKind kind, Vector3 size)
    {
        switch (kind)
        {
            case PrimitiveKind.Box:
                return (_box ??= Primitives.Box(Vector3.One, "BodyPart.Box"), size);
            case PrimitiveKind.Sphere:
                return (_sphere ??= Primitives.Sphere(0.5f, 12, 8, "BodyPart.Sphere"), size);
            default:
                if (!Cache.TryGetValue((kind, size), out var mesh))
                {
                    var radius = size.X * 0.5f;
                    mesh = Primitives.Capsule(radius, MathF.Max(size.Y, 2f * radius), 8, 2, "BodyPart.Capsule");
                    Cache[(kind, size)] = mesh;
                }

                return (mesh, Vector3.One);
        }
    }
}
