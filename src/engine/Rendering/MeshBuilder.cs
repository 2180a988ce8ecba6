using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Several shapes may go into
/// one builder (a car of boxes becomes one mesh and one draw).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => _vertices.Count;

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _vertices.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle whose corners run clockwise seen from its front.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An index names no vertex added so far.</exception>
    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a, nameof(a));
        CheckIndex(b, nameof(b));
        CheckIndex(c, nameof(c));
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// Adds a triangle turned so that its front faces the way its vertex normals point, whatever order the
    /// corners come in; curved shapes are generated with this so that no ring can come out inside out.
    /// </summary>
    public void AddTriangleFacingNormals(int a, int b, int c)
    {
        CheckIndex(a, nameof(a));
        CheckIndex(b, nameof(b));
        CheckIndex(c, nameof(c));
        var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
        {
            (b, c) = (c, b);
        }

        AddTriangle(a, b, c);
    }

    /// <summary>Adds a flat four-cornered face; the corners run clockwise seen from its front.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var i0 = AddVertex(p0, n, new Vector2(0f, 0f));
        var i1 = AddVertex(p1, n, new Vector2(0f, 1f));
        var i2 = AddVertex(p2, n, new Vector2(1f, 1f));
        var i3 = AddVertex(p3, n, new Vector2(1f, 0f));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>Adds an axis-aligned box (before <paramref name="rotation"/>) of the given size around <paramref name="center"/>, with flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);

        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1)); // top
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // bottom
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (−z)
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1)); // front (+z)
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left (−x)
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)); // right (+x)
    }

    /// <summary>Adds every vertex and triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var first = _vertices.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        for (var i = 0; i < vertices.Length; i++)
        {
            AddVertex(Vector3.Transform(vertices[i], transform), Vector3.TransformNormal(normals[i], transform), uvs[i]);
        }

        foreach (var index in mesh.Indices)
        {
            _indices.Add(first + index);
        }
    }

    /// <summary>Builds the mesh.</summary>
    /// <exception cref="ArgumentException">More than <see cref="Mesh.MaxVertices"/> vertices were added.</exception>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. _vertices], [.. _normals], [.. _uvs], [.. _indices]);
        return mesh;
    }

    private void CheckIndex(int index, string name)
    {
        if ((uint)index >= (uint)_vertices.Count)
        {
            throw new ArgumentOutOfRangeException(name, index, $"No vertex {index}: {_vertices.Count} were added.");
        }
    }
}
