using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Hand-built indexed meshes of the shapes the game draws, centred on the origin. Segment counts set the
/// detail: the defaults are low-poly on purpose, since the software renderer pays for every vertex.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/> with flat faces: 24 vertices, 12 triangles.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        CheckPositive(size.Z, nameof(size));
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size);
        return b.ToMesh(name);
    }

    /// <summary>A flat rectangle in the x–z plane facing +y, split into a grid of cells.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive or a cell count is below 1.</exception>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        CheckPositive(width, nameof(width));
        CheckPositive(depth, nameof(depth));
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        var b = new MeshBuilder();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = x / (float)cellsX;
                var v = z / (float)cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var i = (z * row) + x;
                b.AddTriangle(i, i + row, i + row + 1);
                b.AddTriangle(i, i + row + 1, i + 1);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A rectangle in the x–y plane facing −z (towards a camera that looks along +z); particles and billboards use it.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        CheckPositive(width, nameof(width));
        CheckPositive(height, nameof(height));
        var b = new MeshBuilder();
        var w = width * 0.5f;
        var h = height * 0.5f;
        b.AddQuad(new Vector3(-w, -h, 0f), new Vector3(-w, h, 0f), new Vector3(w, h, 0f), new Vector3(w, -h, 0f));
        return b.ToMesh(name);
    }

    /// <summary>A sphere of latitude bands and longitude segments with smooth normals; 2·segments·(rings − 1) triangles.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The radius is not positive, fewer than 3 segments or 2 rings.</exception>
    public static Mesh Sphere(float radius = 0.5f, int segments = 10, int rings = 6, string name = "Sphere")
    {
        CheckPositive(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        AddRoundedColumn(b, radius, 0f, segments, rings / 2, rings - (rings / 2));
        return b.ToMesh(name);
    }

    /// <summary>
    /// A capsule along y: a cylinder of <paramref name="height"/> − 2·<paramref name="radius"/> between two half
    /// spheres, <paramref name="height"/> tall in all.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The radius is not positive, the height is below twice the radius, fewer than 3 segments or 1 cap ring.</exception>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 8, int capRings = 2, string name = "Capsule")
    {
        CheckPositive(radius, nameof(radius));
        if (!(height >= 2f * radius))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule is at least twice its radius tall.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        var b = new MeshBuilder();
        AddRoundedColumn(b, radius, height - (2f * radius), segments, capRings, capRings);
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along y with smooth sides and flat caps; 4·segments triangles with caps.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A size is not positive or fewer than 3 segments.</exception>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 10, bool caps = true, string name = "Cylinder")
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var side = b.VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            var u = s / (float)segments;
            b.AddVertex((dir * radius) + new Vector3(0f, -h, 0f), dir, new Vector2(u, 0f));
            b.AddVertex((dir * radius) + new Vector3(0f, h, 0f), dir, new Vector2(u, 1f));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = side + (s * 2);
            b.AddTriangleFacingNormals(i, i + 1, i + 3);
            b.AddTriangleFacingNormals(i, i + 3, i + 2);
        }

        if (caps)
        {
            AddDisc(b, radius, h, Vector3.UnitY, segments);
            AddDisc(b, radius, -h, -Vector3.UnitY, segments);
        }

        return b.ToMesh(name);
    }

    /// <summary>An empty mesh: as a low-detail stand-in it hides a part beyond its distance.</summary>
    public static Mesh Empty(string name = "Empty")
    {
        var m = new Mesh(name);
        m.SetData([], [], null, []);
        return m;
    }

    // A column of `length` between two rounded caps; with length 0 it is a sphere. The caps end in one pole
    // vertex per segment so that every triangle has area and its own texture coordinate.
    private static void AddRoundedColumn(MeshBuilder b, float radius, float length, int segments, int topRings, int bottomRings)
    {
        var half = length * 0.5f;
        var totalRings = topRings + bottomRings;
        var ringStart = new List<int>();

        // Ring k runs from the top pole (k = 0) to the bottom pole (k = totalRings); the top cap's last ring
        // and the bottom cap's first ring both lie on the equator, offset by ±half.
        for (var k = 1; k < totalRings; k++)
        {
            var onTop = k <= topRings;
            var theta = onTop ? MathF.PI * 0.5f * k / topRings : MathF.PI * 0.5f * (1f + ((k - topRings) / (float)bottomRings));
            AddRing(b, radius, theta, onTop ? half : -half, segments, ringStart);
            if (k == topRings && length > 0f)
            {
                AddRing(b, radius, theta, -half, segments, ringStart);
            }
        }

        var top = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            b.AddVertex(new Vector3(0f, radius + half, 0f), Vector3.UnitY, new Vector2((s + 0.5f) / segments, 1f));
        }

        var bottom = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            b.AddVertex(new Vector3(0f, -radius - half, 0f), -Vector3.UnitY, new Vector2((s + 0.5f) / segments, 0f));
        }

        for (var s = 0; s < segments; s++)
        {
            b.AddTriangleFacingNormals(top + s, ringStart[0] + s, ringStart[0] + s + 1);
            var last = ringStart[^1];
            b.AddTriangleFacingNormals(bottom + s, last + s + 1, last + s);
        }

        for (var r = 0; r + 1 < ringStart.Count; r++)
        {
            var a = ringStart[r];
            var c = ringStart[r + 1];
            for (var s = 0; s < segments; s++)
            {
                b.AddTriangleFacingNormals(a + s, c + s, c + s + 1);
                b.AddTriangleFacingNormals(a + s, c + s + 1, a + s + 1);
            }
        }

    }

    private static void AddRing(MeshBuilder b, float radius, float theta, float yOffset, int segments, List<int> ringStart)
    {
        ringStart.Add(b.VertexCount);
        var sin = MathF.Sin(theta);
        var cos = MathF.Cos(theta);
        for (var s = 0; s <= segments; s++)
        {
            var dir = Around(s, segments);
            var normal = new Vector3(dir.X * sin, cos, dir.Z * sin);
            b.AddVertex((normal * radius) + new Vector3(0f, yOffset, 0f), normal, new Vector2(s / (float)segments, 1f - (theta / MathF.PI)));
        }
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var center = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var dir = Around(s, segments);
            b.AddVertex((dir * radius) + new Vector3(0f, y, 0f), normal, new Vector2(0.5f + (dir.X * 0.5f), 0.5f + (dir.Z * 0.5f)));
        }

        for (var s = 0; s < segments; s++)
        {
            b.AddTriangleFacingNormals(center, first + s, first + ((s + 1) % segments));
        }
    }

    private static Vector3 Around(int s, int segments)
    {
        var a = MathF.Tau * s / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    private static void CheckPositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a positive size.");
        }
    }
}
