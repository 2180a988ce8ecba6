using System.Numerics;
using Engine.Rendering;

namespace Engine.Paths;

/// <summary>
/// Meshes laid along a <see cref="PathComponent"/>, in the path object's local space, so that a
/// <see cref="MeshRenderer"/> on the path's own object draws them in place: the road itself, and flat
/// ribbons or dashes on it for kerbs and lane lines. Cross-sections are taken every <c>spacing</c> units
/// along the path and at its very end.
/// </summary>
public static class RoadMesh
{
    /// <summary>The road: a flat top as wide as the path with sides going <paramref name="thickness"/> down, and end caps.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The spacing is not positive or the thickness is negative.</exception>
    public static Mesh Build(PathComponent path, float spacing = 1f, float thickness = 0.3f, string name = "Road")
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckSpacing(spacing);
        if (!(thickness >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "A road's thickness is 0 or more.");
        }

        var half = path.Width * 0.5f;
        var b = new MeshBuilder();
        var sections = Sections(path, spacing);
        AddRibbon(b, path, sections, -half, half, 0f);
        if (thickness > 0f)
        {
            AddSide(b, path, sections, half, thickness, outward: 1f);
            AddSide(b, path, sections, -half, thickness, outward: -1f);
            AddCap(b, path, sections[0], half, thickness, -1f);
            AddCap(b, path, sections[^1], half, thickness, 1f);
        }

        return b.ToMesh(name);
    }

    /// <summary>A flat ribbon from <paramref name="fromOffset"/> to <paramref name="toOffset"/> across the path (negative is left), <paramref name="lift"/> above it.</summary>
    /// <exception cref="ArgumentException">The offsets are equal.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The spacing is not positive.</exception>
    public static Mesh BuildStrip(PathComponent path, float fromOffset, float toOffset, float lift = 0.01f, float spacing = 1f, string name = "Strip")
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckSpacing(spacing);
        if (fromOffset == toOffset)
        {
            throw new ArgumentException("A strip needs two different side offsets.", nameof(toOffset));
        }

        var b = new MeshBuilder();
        AddRibbon(b, path, Sections(path, spacing), MathF.Min(fromOffset, toOffset), MathF.Max(fromOffset, toOffset), lift);
        return b.ToMesh(name);
    }

    /// <summary>Dashes <paramref name="dashLength"/> long with <paramref name="gapLength"/> between them, <paramref name="width"/> wide around <paramref name="sideOffset"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A length or the width is not positive, or the gap is negative.</exception>
    public static Mesh BuildDashes(PathComponent path, float sideOffset, float width, float dashLength, float gapLength, float lift = 0.01f, string name = "Dashes")
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckSpacing(dashLength);
        if (!(width > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "A dash's width is positive.");
        }

        if (!(gapLength >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(gapLength), gapLength, "The gap between dashes is 0 or more.");
        }

        var b = new MeshBuilder();
        var length = path.Length;
        for (var start = 0f; start < length; start += dashLength + gapLength)
        {
            var end = MathF.Min(length, start + dashLength);
            AddRibbon(b, path, [start, end], sideOffset - (width * 0.5f), sideOffset + (width * 0.5f), lift);
        }

        return b.ToMesh(name);
    }

    private static void CheckSpacing(float spacing)
    {
        if (!(spacing > 0f) || !float.IsFinite(spacing))
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "Cross-sections need a positive spacing.");
        }
    }

    private static float[] Sections(PathComponent path, float spacing)
    {
        var length = path.Length;
        var list = new List<float>();
        for (var d = 0f; d < length - (spacing * 0.01f); d += spacing)
        {
            list.Add(d);
        }

        list.Add(length);
        return [.. list];
    }

    private static Vector3 Local(PathComponent path, Vector3 world) => path.Transform.ToLocalPoint(world);

    private static Vector3 LocalDirection(PathComponent path, Vector3 world) => path.Transform.ToLocalDirection(world);

    private static void AddRibbon(MeshBuilder b, PathComponent path, float[] sections, float left, float right, float lift)
    {
        var up = LocalDirection(path, path.Transform.Up);
        var first = b.VertexCount;
        foreach (var d in sections)
        {
            var center = path.GetPositionAtDistance(d);
            var side = path.GetRightAtDistance(d);
            var l = Local(path, center + (side * left)) + (up * lift);
            var r = Local(path, center + (side * right)) + (up * lift);
            b.AddVertex(l, up, new Vector2(0f, d));
            b.AddVertex(r, up, new Vector2(1f, d));
        }

        for (var i = 0; i + 1 < sections.Length; i++)
        {
            var a = first + (i * 2);
            b.AddTriangleFacingNormals(a, a + 2, a + 3);
            b.AddTriangleFacingNormals(a, a + 3, a + 1);
        }
    }

    private static void AddSide(MeshBuilder b, PathComponent path, float[] sections, float offset, float thickness, float outward)
    {
        var down = LocalDirection(path, -path.Transform.Up) * thickness;
        var first = b.VertexCount;
        foreach (var d in sections)
        {
            var side = path.GetRightAtDistance(d);
            var top = Local(path, path.GetPositionAtDistance(d) + (side * offset));
            var normal = LocalDirection(path, side * outward);
            b.AddVertex(top, normal, new Vector2(0f, d));
            b.AddVertex(top + down, normal, new Vector2(1f, d));
        }

        for (var i = 0; i + 1 < sections.Length; i++)
        {
            var a = first + (i * 2);
            b.AddTriangleFacingNormals(a, a + 2, a + 3);
            b.AddTriangleFacingNormals(a, a + 3, a + 1);
        }
    }

    private static void AddCap(MeshBuilder b, PathComponent path, float distance, float half, float thickness, float outward)
    {
        var center = path.GetPositionAtDistance(distance);
        var side = path.GetRightAtDistance(distance);
        var down = -path.Transform.Up * thickness;
        var normal = LocalDirection(path, path.GetTangentAtDistance(distance) * outward);
        var i0 = b.AddVertex(Local(path, center - (side * half)), normal);
        var i1 = b.AddVertex(Local(path, center + (side * half)), normal);
        var i2 = b.AddVertex(Local(path, center + (side * half) + down), normal);
        var i3 = b.AddVertex(Local(path, center - (side * half) + down), normal);
        b.AddTriangleFacingNormals(i0, i1, i2);
        b.AddTriangleFacingNormals(i0, i2, i3);
    }
}
