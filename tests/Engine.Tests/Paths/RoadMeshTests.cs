/*
 * Checks the geometry RoadMesh generates along a path by counting vertices and triangles and
 * measuring extents, normals and distances. Each test opens a Helper, builds its path with Make,
 * and then inspects the returned mesh without running a frame. Faces turns the index triples into
 * unit normals, so a wrongly wound triangle shows up as a normal pointing down.
 */
using System.Numerics;
using Engine.Paths;
using Engine.Rendering;

namespace Engine.Tests.Paths;

public class RoadMeshTests
{
    [Fact]
    public void StraightRoadHasATopSidesAndCapsWithTheTopFacingUp()
    {
        using var h = new Helper();
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 10f)], width: 4f);
        var road = RoadMesh.Build(path, spacing: 1f, thickness: 0.5f);

        // 11 cross-sections: top and two sides of 22 vertices and 20 triangles each, caps of 4 and 2.
        Assert.Equal((3 * 22) + 8, road.VertexCount);
        Assert.Equal((3 * 20) + 4, road.TriangleCount);
        // Extents are half sizes: width 4, thickness 0.5 and length 10 give 2, 0.25 and 5.
        Assert.Equal(new Vector3(2f, 0.25f, 5f), road.BoundsExtents);

        // With zero thickness just the top is left: 10 segments of 2 triangles.
        var flat = RoadMesh.Build(path, spacing: 1f, thickness: 0f);
        Assert.Equal(20, flat.TriangleCount);
        Assert.All(Faces(flat), n => Assert.True(n.Y > 0.999f));
        Assert.Equal(10f, flat.Uvs[^1].Y, 4);
    }

    [Fact]
    public void CurvedRoadKeepsItsEdgesHalfTheWidthFromThePath()
    {
        using var h = new Helper();
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 20f), new Vector3(15f, 0f, 35f), new Vector3(15f, 0f, 60f)], width: 6f);
        // Moving the path off the origin proves the vertices are local to it, not in world space.
        path.Transform.Position = new Vector3(3f, 2f, 1f);
        var top = RoadMesh.BuildStrip(path, -3f, 3f, lift: 0f, spacing: 2f);
        Assert.All(Faces(top), n => Assert.True(n.Y > 0.999f));

        var vertices = top.Vertices;
        // Vertices come in pairs, one for each edge of a cross-section.
        for (var i = 0; i < vertices.Length; i += 2)
        {
            // V holds the distance along the path, which leads back to the centre point.
            var d = top.Uvs[i].Y;
            var center = path.Transform.ToLocalPoint(path.GetPositionAtDistance(d));
            Assert.Equal(3f, Vector3.Distance(center, vertices[i]), 3);
            Assert.Equal(3f, Vector3.Distance(center, vertices[i + 1]), 3);
        }
    }

    [Fact]
    public void DashesAreLaidAtTheirPitch()
    {
        using var h = new Helper();
        var path = Make([Vector3.Zero, new Vector3(0f, 0f, 10f)], width: 4f);
        var dashes = RoadMesh.BuildDashes(path, 0f, 0.2f, dashLength: 1f, gapLength: 1.5f);
        // The pitch is 1 + 1.5 = 2.5, so dashes start at 0, 2.5, 5 and 7.5.
        Assert.Equal(4 * 2, dashes.TriangleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => RoadMesh.BuildDashes(path, 0f, 0f, 1f, 1f));
        Assert.Throws<ArgumentException>(() => RoadMesh.BuildStrip(path, 1f, 1f));
    }

    private static PathComponent Make(Vector3[] waypoints, float width)
    {
        var path = new SceneObject("path").AddComponent<PathComponent>();
        path.SetWaypoints(waypoints);
        path.Width = width;
        return path;
    }

    private static IEnumerable<Vector3> Faces(Mesh m)
    {
        var v = m.Vertices.ToArray();
        var i = m.Indices.ToArray();
        for (var t = 0; t < i.Length; t += 3)
        {
            yield return Vector3.Normalize(Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]]));
        }
    }
}
