using System.Numerics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The meshes of body parts, built to size in the part's own space and shared by every character, so that one
/// part of all characters at one detail level is one instanced draw. Each part gets a chain of stand-ins, one
/// per <see cref="CharacterDetail"/> level, swapped by distance from the camera.
/// </summary>
internal static class BodyPartMeshes
{
    private static readonly Dictionary<string, Mesh> Cache = [];

    /// <summary>
    /// The mesh of a part at full detail, with its lower levels chained behind it. <paramref name="segments"/> gives,
    /// per level, the segments around the shape (a box ignores the number); 0 hides the part from that level on.
    /// </summary>
    public static Mesh For(string name, PrimitiveKind kind, Vector3 size, Vector3 center, ReadOnlySpan<int> segments)
    {
        if (segments.Length != CharacterDetail.Levels)
        {
            throw new ArgumentException($"One segment count per detail level ({CharacterDetail.Levels}) is needed.", nameof(segments));
        }

        var key = $"{name}|{kind}|{size}|{center}|{string.Join(',', segments.ToArray())}";
        if (Cache.TryGetValue(key, out var cached))
        {
            return cached;
        }

        // Levels from the first hidden one on draw nothing: the last drawn level hands over to an empty stand-in.
        var shown = 0;
        while (shown < segments.Length && segments[shown] > 0)
        {
            shown++;
        }

        if (shown == 0)
        {
            throw new ArgumentException("A part must be drawn at full detail.", nameof(segments));
        }

        Mesh? next = shown < CharacterDetail.Levels ? Primitives.Empty($"{name} hidden") : null;
        for (var level = shown - 1; level >= 0; level--)
        {
            var mesh = Build(kind, size, center, segments[level], $"{name} {level}");

            // A crowd seen from afar is hundreds of tiny parts: drawn as one mesh rather than one instance each.
            mesh.DrawMerged = level >= CharacterDetail.Far;
            if (next is not null)
            {
                mesh.SetLowDetail(next, CharacterDetail.Distances[level]);
            }

            next = mesh;
        }

        Cache[key] = next!;
        return next!;
    }

    /// <summary>Triangles drawn at <paramref name="level"/> by a mesh from <see cref="For"/>.</summary>
    public static int TrianglesAt(Mesh mesh, int level)
    {
        for (var i = 0; i < level && mesh.LowDetail is { } low; i++)
        {
            mesh = low;
        }

        return mesh.TriangleCount;
    }

    private static Mesh Build(PrimitiveKind kind, Vector3 size, Vector3 center, int segments, string name) =>
        kind == PrimitiveKind.Dots ? Dots(center, size.X * 0.5f, segments, name) : Moved(Build(kind, size, segments, name), center);

    private static Mesh Build(PrimitiveKind kind, Vector3 size, int segments, string name)
    {
        var rings = (segments / 2) + 1;
        switch (kind)
        {
            case PrimitiveKind.Box:
                var box = new MeshBuilder();
                box.AddBox(Vector3.Zero, size);
                return box.ToMesh(name);
            case PrimitiveKind.Sphere:
                return Scaled(Primitives.Sphere(0.5f, segments, rings), size, name);
            case PrimitiveKind.Dome:
                return Scaled(TopOf(Primitives.Sphere(0.5f, segments, rings), -0.12f), size, name);
            default:
                // Rounded ends need a few rings; with fewer segments a flat-ended tube reads better than a pointed one.
                var radius = size.X * 0.5f;
                var length = MathF.Max(size.Y, 2f * radius);
                var unit = segments >= 6
                    ? Primitives.Capsule(radius, length, segments, segments >= 12 ? 3 : 2)
                    : Tube(radius, length, segments);
                return Scaled(unit, new Vector3(1f, 1f, size.Z / size.X), name);
        }
    }

    // Normals of a stretched shape take the inverse stretch, so that an ellipsoid still shades smoothly.
    private static Mesh Scaled(Mesh mesh, Vector3 scale, string name)
    {
        var v = mesh.Vertices.ToArray();
        var n = mesh.Normals.ToArray();
        for (var i = 0; i < v.Length; i++)
        {
            v[i] *= scale;
            n[i] = Vector3.Normalize(n[i] / scale);
        }

        var m = new Mesh(name);
        m.SetData(v, n, mesh.Uvs.ToArray(), mesh.Indices.ToArray());
        return m;
    }

    private static Mesh Moved(Mesh mesh, Vector3 offset)
    {
        if (offset == Vector3.Zero)
        {
            return mesh;
        }

        var v = mesh.Vertices.ToArray();
        for (var i = 0; i < v.Length; i++)
        {
            v[i] += offset;
        }

        var m = new Mesh(mesh.Name);
        m.SetData(v, mesh.Normals.ToArray(), mesh.Uvs.ToArray(), mesh.Indices.ToArray());
        return m;
    }

    // Keeps the triangles above a height (in the unit sphere's space), dropping the vertices no longer used.
    private static Mesh TopOf(Mesh mesh, float cut)
    {
        var vertices = mesh.Vertices.ToArray();
        var normals = mesh.Normals.ToArray();
        var indices = mesh.Indices;
        var b = new MeshBuilder();
        var map = new Dictionary<int, int>();
        int Map(int i)
        {
            if (!map.TryGetValue(i, out var j))
            {
                j = b.AddVertex(vertices[i], normals[i]);
                map[i] = j;
            }

            return j;
        }

        for (var t = 0; t < indices.Length; t += 3)
        {
            var lowest = MathF.Min(vertices[indices[t]].Y, MathF.Min(vertices[indices[t + 1]].Y, vertices[indices[t + 2]].Y));
            if (lowest >= cut - 1e-4f)
            {
                b.AddTriangle(Map(indices[t]), Map(indices[t + 1]), Map(indices[t + 2]));
            }
        }

        return b.ToMesh(mesh.Name);
    }

    // A tube with flat ends and smooth sides: 4·sides − 4 triangles (8 for three sides, the cheapest limb that
    // still reads as round when lit). Neighbouring sides share their edge's vertices (the same normal), so that the
    // far figures' limbs cost 4·sides vertices.
    private static Mesh Tube(float radius, float length, int sides)
    {
        var b = new MeshBuilder();
        var h = length * 0.5f;
        var corners = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.Tau * i / sides;
            corners[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex((corners[i] * radius) + new Vector3(0f, -h, 0f), corners[i]);
            b.AddVertex((corners[i] * radius) + new Vector3(0f, h, 0f), corners[i]);
        }

        for (var i = 0; i < sides; i++)
        {
            var j = (i + 1) % sides;
            b.AddTriangleFacingNormals(2 * i, (2 * i) + 1, (2 * j) + 1);
            b.AddTriangleFacingNormals(2 * i, (2 * j) + 1, 2 * j);
        }

        foreach (var (y, normal) in new[] { (h, Vector3.UnitY), (-h, -Vector3.UnitY) })
        {
            var first = b.VertexCount;
            foreach (var c in corners)
            {
                b.AddVertex((c * radius) + new Vector3(0f, y, 0f), normal);
            }

            for (var i = 1; i + 1 < sides; i++)
            {
                b.AddTriangleFacingNormals(first, first + i, first + i + 1);
            }
        }

        return b.ToMesh("Tube");
    }

    // Flat discs facing along their centre's direction from the origin; the origin is the head's centre.
    private static Mesh Dots(Vector3 center, float radius, int sides, string name)
    {
        var b = new MeshBuilder();
        foreach (var side in new[] { 1f, -1f })
        {
            var c = new Vector3(center.X * side, center.Y, center.Z);
            var normal = c.LengthSquared() > 1e-8f ? Vector3.Normalize(c) : Vector3.UnitZ;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
            var up = Vector3.Cross(normal, right);
            var first = b.VertexCount;
            for (var i = 0; i < sides; i++)
            {
                var a = MathF.Tau * i / sides;
                b.AddVertex(c + (((right * MathF.Cos(a)) + (up * MathF.Sin(a))) * radius), normal);
            }

            for (var i = 1; i + 1 < sides; i++)
            {
                b.AddTriangleFacingNormals(first, first + i, first + i + 1);
            }
        }

        return b.ToMesh(name);
    }
}
