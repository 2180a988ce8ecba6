using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Indexed triangle geometry in the engine's space. A triangle (a, b, c) faces the side that
/// cross(b − a, c − a) points to, so seen from its front its corners run clockwise; the back is culled.
/// A mesh may name a lower-detail stand-in that renderers use beyond a distance from the camera.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have: the renderer draws with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];

    /// <param name="name">Shown in diagnostics; "Mesh" by default.</param>
    public Mesh(string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>Shown in diagnostics.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in mesh space.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Unit normals, one per vertex.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, one per vertex (zero when the mesh was given none).</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>The number of vertices, at most <see cref="MaxVertices"/>.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>The number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Centre of the smallest box around the vertices, in mesh space.</summary>
    public Vector3 BoundsCenter { get; private set; }

    /// <summary>Half the size of the box around the vertices.</summary>
    public Vector3 BoundsExtents { get; private set; }

    /// <summary>Radius of a sphere around <see cref="BoundsCenter"/> that holds every vertex (culling).</summary>
    public float BoundsRadius { get; private set; }

    /// <summary>Increases with every <see cref="SetData"/>, so that a renderer knows to upload the mesh again.</summary>
    public int Version { get; private set; }

    /// <summary>The stand-in drawn beyond <see cref="LowDetailDistance"/>; null for none. A stand-in without triangles hides the mesh there.</summary>
    public Mesh? LowDetail { get; private set; }

    /// <summary>Distance from the camera, in world units, beyond which <see cref="LowDetail"/> is drawn; infinity when there is none.</summary>
    public float LowDetailDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>
    /// Drawn merged: the renderer moves this mesh's vertices itself and draws every copy of it, with the other merged
    /// meshes, as one mesh. For small stand-ins seen in great numbers (a far crowd's body parts), where a software
    /// renderer's cost of each drawn copy outweighs the cost of its few vertices. False by default.
    /// </summary>
    public bool DrawMerged { get; set; }

    /// <summary>Replaces the geometry.</summary>
    /// <param name="vertices">Positions.</param>
    /// <param name="normals">Unit normals, as many as <paramref name="vertices"/>.</param>
    /// <param name="uvs">Texture coordinates, as many as <paramref name="vertices"/>, or null for zeros.</param>
    /// <param name="indices">Three indices per triangle, each naming a vertex.</param>
    /// <exception cref="ArgumentException">The counts disagree, an index is out of range, or there are more than <see cref="MaxVertices"/> vertices.</exception>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[]? uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices; \"{Name}\" was given {vertices.Length}.", nameof(vertices));
        }

        if (normals.Length != vertices.Length)
        {
            throw new ArgumentException($"\"{Name}\" has {vertices.Length} vertices but {normals.Length} normals.", nameof(normals));
        }

        if (uvs is not null && uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"\"{Name}\" has {vertices.Length} vertices but {uvs.Length} texture coordinates.", nameof(uvs));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"\"{Name}\" has {indices.Length} indices, which is not three per triangle.", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"\"{Name}\" has the index {i}, outside its {vertices.Length} vertices.", nameof(indices));
            }
        }

        _vertices = vertices;
        _normals = normals;
        _uvs = uvs ?? new Vector2[vertices.Length];
        _indices = indices;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Names the stand-in drawn at <paramref name="distance"/> world units from the camera and beyond.</summary>
    /// <exception cref="ArgumentException">The stand-in is this mesh.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The distance is negative or not a number.</exception>
    public void SetLowDetail(Mesh? lowDetail, float distance)
    {
        if (ReferenceEquals(lowDetail, this))
        {
            throw new ArgumentException("A mesh cannot be its own low-detail stand-in.", nameof(lowDetail));
        }

        if (float.IsNaN(distance) || distance < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(distance), distance, "The low-detail distance must be 0 or more.");
        }

        LowDetail = lowDetail;
        LowDetailDistance = lowDetail is null ? float.PositiveInfinity : distance;
    }

    /// <summary>The name with the vertex and triangle counts, for diagnostics.</summary>
    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            BoundsCenter = Vector3.Zero;
            BoundsExtents = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var center = (min + max) * 0.5f;
        var r2 = 0f;
        foreach (var v in _vertices)
        {
            r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        }

        BoundsCenter = center;
        BoundsExtents = (max - min) * 0.5f;
        BoundsRadius = MathF.Sqrt(r2);
    }
}
