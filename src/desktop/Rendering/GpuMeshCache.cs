using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU on first use, again when their data changes, and releases those not drawn
/// for a while (a replaced level's road, for instance).
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Engine.Rendering.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Rendering.Mesh> _stale = [];
    private long _frame;

    /// <summary>Frames a mesh may go undrawn before its GPU copy is released; 600 by default.</summary>
    public int EvictAfterFrames { get; set; } = 600;

    /// <summary>Meshes whose GPU copy is held.</summary>
    public int Count => _entries.Count;

    /// <summary>The uploaded copy of <paramref name="mesh"/>; false for a mesh without triangles.</summary>
    public bool TryGet(Engine.Rendering.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (mesh.TriangleCount == 0)
        {
            gpu = default;
            return false;
        }

        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out var exists);
        if (exists && entry.Version != mesh.Version)
        {
            Raylib.UnloadMesh(entry.Mesh);
            exists = false;
        }

        if (!exists)
        {
            entry.Mesh = Upload(mesh);
            entry.Version = mesh.Version;
        }

        entry.LastUsed = _frame;
        gpu = entry.Mesh;
        return true;
    }

    /// <summary>Ends a frame: releases meshes unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Raylib.UnloadMesh(_entries[mesh].Mesh);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    /// <summary>Releases every GPU copy.</summary>
    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadMesh(entry.Mesh);
        }

        _entries.Clear();
    }

    /// <summary>Copies a mesh into raylib's own allocations (which UnloadMesh frees) and uploads it.</summary>
    public static Raylib_cs.Mesh Upload(Engine.Rendering.Mesh mesh)
    {
        var n = mesh.VertexCount;
        var gpu = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort))),
        };

        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        for (var i = 0; i < n; i++)
        {
            gpu.Vertices[(i * 3) + 0] = vertices[i].X;
            gpu.Vertices[(i * 3) + 1] = vertices[i].Y;
            gpu.Vertices[(i * 3) + 2] = vertices[i].Z;
            gpu.Normals[(i * 3) + 0] = normals[i].X;
            gpu.Normals[(i * 3) + 1] = normals[i].Y;
            gpu.Normals[(i * 3) + 2] = normals[i].Z;
            gpu.TexCoords[(i * 2) + 0] = uvs[i].X;
            gpu.TexCoords[(i * 2) + 1] = uvs[i].Y;
        }

        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i++)
        {
            gpu.Indices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private struct Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public long LastUsed;
    }
}
