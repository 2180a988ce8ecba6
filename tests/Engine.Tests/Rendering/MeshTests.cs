using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Counts follow from the segments: a sphere of 8×5 has 8 triangles at each pole and 3 bands of
    /// 16, so 16 + 48 = 64. A capsule of 8×2 has 24 in each half-sphere plus 16 in the straight
    /// band, again 64; when height equals diameter that band is left out, leaving 48.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "box", 12 },
        { "sphere 8×5", 64 },
        { "sphere 3×2", 6 },
        { "capsule 8×2", 64 },
        { "capsule 6×1", 24 },
        { "capsule as tall as wide", 48 },
        { "cylinder with caps", 40 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesHaveTheExpectedTrianglesAllFacingOutwardWithNoHoles(string shape, int triangles)
    {
        var mesh = Make(shape);
        Assert.Equal(triangles, mesh.TriangleCount);
        AssertFacesOutward(mesh);
        AssertClosedAndConsistentlyWound(mesh);
    }

    [Fact]
    public void OpenShapesFaceTheirDocumentedSide()
    {
        // A grid of 2 by 3 cells with two triangles each gives 12. The extents are half the 2 by 4
        // size, and zero in Y.
        var plane = Primitives.Plane(2f, 4f, 2, 3);
        Assert.Equal(12, plane.TriangleCount);
        Assert.All(FaceNormals(plane), n => Assert.True(n.Y > 0.999f));
        Assert.Equal(new Vector3(1f, 0f, 2f), plane.BoundsExtents);

        var quad = Primitives.Quad(1f, 2f);
        Assert.Equal(2, quad.TriangleCount);
        Assert.All(FaceNormals(quad), n => Assert.True(n.Z < -0.999f));

        var open = Primitives.Cylinder(0.5f, 1f, 10, caps: false);
        Assert.Equal(20, open.TriangleCount);
        AssertFacesOutward(open);
    }

    [Fact]
    public void BoundsHoldEveryVertex()
    {
        var capsule = Primitives.Capsule(0.5f, 2f);
        Assert.Equal(Vector3.Zero, capsule.BoundsCenter);
        Assert.Equal(0.5f, capsule.BoundsExtents.X, 4);
        Assert.Equal(1f, capsule.BoundsExtents.Y, 4);
        // The farthest vertices are the poles, 1 from the centre. A radius taken to the corner of
        // the bounding box would be about 1.22 and fail here.
        Assert.Equal(1f, capsule.BoundsRadius, 4);

        var b = new MeshBuilder();
        b.AddBox(new Vector3(10f, 0f, 0f), Vector3.One);
        var moved = b.ToMesh();
        Assert.Equal(new Vector3(10f, 0f, 0f), moved.BoundsCenter);
        // Half the diagonal of a unit cube, √(3 × 0.25), unaffected by the offset of 10.
        Assert.Equal(MathF.Sqrt(0.75f), moved.BoundsRadius, 4);
    }

    [Fact]
    public void AddMeshMovesPointsAndTurnsNormals()
    {
        var b = new MeshBuilder();
        // With row vectors the left matrix applies first: turn, then lift by 3. The quad's plane
        // goes from Z = 0 to X = 0, which the checks below rely on.
        var turn = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 3f, 0f);
        b.AddMesh(Primitives.Quad(), turn);
        var m = b.ToMesh();
        Assert.All(m.Vertices.ToArray(), v => Assert.Equal(0f, v.X, 4));
        Assert.Equal(3f, m.BoundsCenter.Y, 4);
        Assert.All(FaceNormals(m), n => Assert.Equal(1f, MathF.Abs(n.X), 3));
        AssertFacesAgreeWithNormals(m);
    }

    [Fact]
    public void SetDataRejectsMismatchedOrOutOfRangeData()
    {
        var m = new Mesh("bad");
        var three = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Each of these calls breaks one rule, so the parameter name shows which check refused it:
        // one normal for three vertices, index 3 where 2 is the highest, two indices that make no
        // whole triangle, one UV for three vertices.
        var e = Assert.Throws<ArgumentException>(() => m.SetData(three, [Vector3.UnitZ], null, [0, 1, 2]));
        Assert.Equal("normals", e.ParamName);
        Assert.Equal("indices", Assert.Throws<ArgumentException>(() => m.SetData(three, three, null, [0, 1, 3])).ParamName);
        Assert.Equal("indices", Assert.Throws<ArgumentException>(() => m.SetData(three, three, null, [0, 1])).ParamName);
        Assert.Equal("uvs", Assert.Throws<ArgumentException>(() => m.SetData(three, three, [Vector2.Zero], [0, 1, 2])).ParamName);
        var tooMany = new Vector3[Mesh.MaxVertices + 1];
        Assert.Equal("vertices", Assert.Throws<ArgumentException>(() => m.SetData(tooMany, tooMany, null, [])).ParamName);
        // Refused data must not raise the version, so the first accepted call brings it to 1.
        Assert.Equal(0, m.Version);

        m.SetData(three, three, null, [0, 1, 2]);
        Assert.Equal(1, m.Version);
        // UVs were passed as null, yet the mesh still holds one for each vertex.
        Assert.Equal(3, m.Uvs.Length);
    }

    [Fact]
    public void LowDetailStandInIsChecked()
    {
        var near = Primitives.Sphere();
        Assert.Equal(float.PositiveInfinity, near.LowDetailDistance);
        Assert.Throws<ArgumentException>(() => near.SetLowDetail(near, 5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => near.SetLowDetail(Primitives.Box(Vector3.One), -1f));

        near.SetLowDetail(Primitives.Empty(), 12f);
        Assert.Equal(12f, near.LowDetailDistance);
        near.SetLowDetail(null, 3f);
        Assert.Equal(float.PositiveInfinity, near.LowDetailDistance);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, -2f)]
    [InlineData(float.NaN, 1f)]
    public void PrimitivesRefuseSizesThatAreNotPositive(float radius, float height)
    {
        // NaN makes ordered comparisons false, so a plain test for radius <= 0 would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Cylinder(radius, height));
    }

    [Fact]
    public void CapsuleShorterThanItsDiameterIsRefused() =>
        Assert.Equal("height", Assert.Throws<ArgumentOutOfRangeException>(() => Primitives.Capsule(0.5f, 0.9f)).ParamName);

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(1f, 2f, 3f)),
        "sphere 8×5" => Primitives.Sphere(0.5f, 8, 5),
        "sphere 3×2" => Primitives.Sphere(1f, 3, 2),
        "capsule 8×2" => Primitives.Capsule(0.5f, 2f, 8, 2),
        "capsule 6×1" => Primitives.Capsule(0.2f, 1f, 6, 1),
        "capsule as tall as wide" => Primitives.Capsule(0.5f, 1f, 8, 2),
        "cylinder with caps" => Primitives.Cylinder(0.5f, 1f, 10),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    private static List<Vector3> FaceNormals(Mesh m)
    {
        var v = m.Vertices;
        var i = m.Indices;
        var list = new List<Vector3>();
        for (var t = 0; t < i.Length; t += 3)
        {
            // The cross product of two edges from the first corner follows the winding order. A
            // triangle without area gives NaN here, which fails the callers' greater-than checks.
            list.Add(Vector3.Normalize(Vector3.Cross(v[i[t + 1]] - v[i[t]], v[i[t + 2]] - v[i[t]])));
        }

        return list;
    }

    private static void AssertFacesAgreeWithNormals(Mesh m)
    {
        var n = m.Normals;
        var i = m.Indices;
        var faces = FaceNormals(m);
        for (var t = 0; t < faces.Count; t++)
        {
            var vertexNormal = n[i[t * 3]] + n[i[(t * 3) + 1]] + n[i[(t * 3) + 2]];
            Assert.True(Vector3.Dot(faces[t], vertexNormal) > 0f, $"Triangle {t} of {m.Name} is wound against its normals.");
        }

        foreach (var normal in n)
        {
            Assert.Equal(1f, normal.Length(), 4);
        }
    }

    // A convex shape around the origin: every face turns away from the centre, as do its vertex normals.
    private static void AssertFacesOutward(Mesh m)
    {
        AssertFacesAgreeWithNormals(m);
        var v = m.Vertices;
        var i = m.Indices;
        var faces = FaceNormals(m);
        for (var t = 0; t < faces.Count; t++)
        {
            var centroid = (v[i[t * 3]] + v[i[(t * 3) + 1]] + v[i[(t * 3) + 2]]) / 3f;
            Assert.True(Vector3.Dot(faces[t], centroid - m.BoundsCenter) > 0f, $"Triangle {t} of {m.Name} faces inward.");
        }
    }

    // Welding corners by position, every edge must be used exactly once in each direction: no holes, and
    // neighbouring triangles wound the same way.
    private static void AssertClosedAndConsistentlyWound(Mesh m)
    {
        var v = m.Vertices;
        var i = m.Indices;
        var directed = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < i.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: corners 0, 1, 2 give edges 0→1, 1→2 and 2→0.
                var key = (Round(v[i[t + k]]), Round(v[i[t + ((k + 1) % 3)]]));
                directed[key] = directed.GetValueOrDefault(key) + 1;
            }
        }

        foreach (var ((a, b), count) in directed)
        {
            Assert.True(count == 1, $"Edge {a}→{b} of {m.Name} is used {count} times in one direction.");
            Assert.True(directed.ContainsKey((b, a)), $"Edge {a}→{b} of {m.Name} is open.");
        }
    }

    /// <summary>
    /// Four decimals merge corners that differ only by rounding error, so that they form equal
    /// dictionary keys.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));
}
