using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

// Meshes marked to be drawn merged (a far crowd's body parts) are moved on the gathering threads into shared vertex
// lists and drawn as a few plain meshes with a colour per vertex. On the software renderer every instance of an
// instanced draw costs about as much as seven of its triangles, which for a part of a dozen triangles is most of
// its cost.
public sealed partial class SceneRenderer
{
    // Vertices and indices of one merged mesh; the vertices within the 16-bit index limit.
    private const int MergedVertices = 32768;
    private const int MergedIndices = MergedVertices * 3;

    private readonly List<MergedChunk> _merged = [];
    private int _mergedUsed;

    // Takes the parts' merged vertices into GPU meshes, after gathering, on the main thread.
    private void CollectMerged()
    {
        _mergedUsed = 0;
        foreach (var part in _gatherParts)
        {
            for (var s = 0; s < part.SegmentsUsed; s++)
            {
                var segment = part.Segments[s];
                if (segment.IndexCount == 0)
                {
                    continue;
                }

                if (_mergedUsed == _merged.Count)
                {
                    _merged.Add(new MergedChunk());
                }

                _merged[_mergedUsed++].Segment = segment;
                _instances += segment.Copies;
            }
        }
    }

    // Uploads and draws the merged meshes; both the frame and its replay do, as the instanced draws upload their instances.
    private unsafe void DrawMerged()
    {
        if (_mergedUsed == 0)
        {
            return;
        }

        // Lit and one-sided, as the opaque pass they belong to; the uniforms still hold the last pass's values.
        _lit.Set("unlit", 0f);
        _lit.Set("twoSided", 0f);
        for (var i = 0; i < _mergedUsed; i++)
        {
            var chunk = _merged[i];
            var s = chunk.Segment!;
            chunk.EnsureUploaded();
            var gpu = chunk.Gpu;
            fixed (Vector3* positions = s.Positions)
            fixed (Vector3* normals = s.Normals)
            fixed (uint* colors = s.Colors)
            fixed (ushort* indices = s.Indices)
            {
                Raylib.UpdateMeshBuffer(gpu, 0, positions, s.VertexCount * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(gpu, 2, normals, s.VertexCount * sizeof(Vector3), 0);
                Raylib.UpdateMeshBuffer(gpu, 3, colors, s.VertexCount * sizeof(uint), 0);
                Raylib.UpdateMeshBuffer(gpu, 6, indices, s.IndexCount * sizeof(ushort), 0);
            }

            gpu.VertexCount = s.VertexCount;
            gpu.TriangleCount = s.IndexCount / 3;
            RaylibSpace.WriteInstance(ref _single[0], Matrix4x4.Identity, Engine.Color.White);
            _lit.Draw(gpu, _single, 1);
            _drawCalls++;
            _triangles += s.IndexCount / 3;
        }
    }

    private void DisposeMerged()
    {
        foreach (var chunk in _merged)
        {
            chunk.Dispose();
        }

        _merged.Clear();
        _mergedUsed = 0;
    }

    // What one part gathered of the merged meshes: vertices already in world space, in raylib's layout.
    private sealed class MergeSegment
    {
        public Vector3[] Positions { get; } = new Vector3[MergedVertices];

        public Vector3[] Normals { get; } = new Vector3[MergedVertices];

        public uint[] Colors { get; } = new uint[MergedVertices];

        public ushort[] Indices { get; } = new ushort[MergedIndices];

        public int VertexCount { get; set; }

        public int IndexCount { get; set; }

        public int Copies { get; set; }

        public bool Fits(Engine.Rendering.Mesh mesh) =>
            VertexCount + mesh.VertexCount <= MergedVertices && IndexCount + mesh.Indices.Length <= MergedIndices;

        public void Add(Engine.Rendering.Mesh mesh, in Matrix4x4 world, Engine.Color color)
        {
            var first = VertexCount;
            var vertices = mesh.Vertices;
            var normals = mesh.Normals;
            var rgba = Pack(color);
            for (var i = 0; i < vertices.Length; i++)
            {
                Positions[first + i] = Vector3.Transform(vertices[i], world);

                // As the instanced shader does: the matrix's upper 3×3, normalised per pixel.
                Normals[first + i] = Vector3.TransformNormal(normals[i], world);
                Colors[first + i] = rgba;
            }

            var indices = mesh.Indices;
            for (var i = 0; i < indices.Length; i++)
            {
                Indices[IndexCount + i] = (ushort)(first + indices[i]);
            }

            VertexCount += vertices.Length;
            IndexCount += indices.Length;
            Copies++;
        }

        public void Clear() => VertexCount = IndexCount = Copies = 0;

        private static uint Pack(Engine.Color c)
        {
            static uint B(float v) => (uint)Math.Clamp((v * 255f) + 0.5f, 0f, 255f);
            return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
        }
    }

    // A GPU mesh with room for one segment, uploaded once and refilled every frame.
    private sealed unsafe class MergedChunk : IDisposable
    {
        private bool _uploaded;

        public Raylib_cs.Mesh Gpu;

        public MergeSegment? Segment { get; set; }

        public void EnsureUploaded()
        {
            if (_uploaded)
            {
                return;
            }

            const int indices = MergedIndices;
            Gpu = new Raylib_cs.Mesh
            {
                VertexCount = MergedVertices,
                TriangleCount = indices / 3,
                Vertices = (float*)Raylib.MemAlloc((uint)(MergedVertices * 3 * sizeof(float))),
                Normals = (float*)Raylib.MemAlloc((uint)(MergedVertices * 3 * sizeof(float))),
                TexCoords = (float*)Raylib.MemAlloc((uint)(MergedVertices * 2 * sizeof(float))),
                Colors = (byte*)Raylib.MemAlloc((uint)(MergedVertices * 4)),
                Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort))),
            };
            Raylib.UploadMesh(ref Gpu, true);
            _uploaded = true;
        }

        public void Dispose()
        {
            if (_uploaded)
            {
                Raylib.UnloadMesh(Gpu);
                _uploaded = false;
            }
        }
    }
}
