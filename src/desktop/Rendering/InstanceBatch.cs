using System.Numerics;

namespace Engine.Desktop.Rendering;

/// <summary>The instances of one mesh in one pass this frame, in raylib's layout, ready for one instanced draw.</summary>
public sealed class InstanceBatch
{
    private Matrix4x4[] _instances = new Matrix4x4[16];

    /// <param name="mesh">The mesh every instance draws.</param>
    public InstanceBatch(Engine.Rendering.Mesh mesh) => Mesh = mesh;

    /// <summary>The mesh every instance draws.</summary>
    public Engine.Rendering.Mesh Mesh { get; }

    /// <summary>Instances added this frame: the first <see cref="Count"/> entries of <see cref="Instances"/>.</summary>
    public int Count { get; private set; }

    /// <summary>The instance matrices in raylib's layout; only the first <see cref="Count"/> are this frame's (the array grows and is reused).</summary>
    public Matrix4x4[] Instances => _instances;

    /// <summary>Frame in which the batch last had instances; idle batches are dropped.</summary>
    public long LastUsed { get; set; }

    /// <summary>The largest bounding radius among this frame's instances, in world units.</summary>
    public float LargestRadius { get; private set; }

    /// <summary>Adds an instance at <paramref name="world"/> in <paramref name="color"/>; <paramref name="radius"/> is its bounding radius in world units.</summary>
    public void Add(in Matrix4x4 world, Engine.Color color, float radius = 0f) =>
        RaylibSpace.WriteInstance(ref Next(radius), world, color);

    /// <summary>Adds an instance already in raylib's layout, its colour in the bottom row (<see cref="RaylibSpace.WriteInstance"/>).</summary>
    public void AddInstance(in Matrix4x4 instance, float radius) => Next(radius) = instance;

    /// <summary>Empties the batch for the next frame, keeping its array.</summary>
    public void Clear()
    {
        Count = 0;
        LargestRadius = 0f;
    }

    private ref Matrix4x4 Next(float radius)
    {
        if (radius > LargestRadius)
        {
            LargestRadius = radius;
        }

        if (Count == _instances.Length)
        {
            Array.Resize(ref _instances, _instances.Length * 2);
        }

        return ref _instances[Count++];
    }
}
