using System.Numerics;
using Jitter2.Collision;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The nearest collider (or the ground, with a null collider) that a ray meets within <paramref name="maxDistance"/>.
    /// Pending scene changes are applied first, so the query sees colliders switched on since the last step.
    /// </summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction of the ray; need not be normalised.</param>
    /// <param name="maxDistance">How far to look.</param>
    /// <param name="hit">The nearest hit, when there is one.</param>
    /// <param name="layerMask">Layers that can be hit (bit per layer); all by default.</param>
    /// <param name="hitTriggers">Whether triggers can be hit; false by default.</param>
    /// <exception cref="ArgumentException"><paramref name="direction"/> is zero.</exception>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = false)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("A ray needs a direction.", nameof(direction));
        }

        FinishRunningStep();
        ApplyChanges();
        var dir = Vector3.Normalize(direction);
        bool Accept(IDynamicTreeProxy proxy) => proxy is not ColliderShape s
            ? (layerMask & 1) != 0
            : (hitTriggers || !s.Collider.IsTrigger) && (layerMask & (1 << s.Collider.SceneObject.Layer)) != 0;

        if (_jitter.DynamicTree.RayCast(origin, dir, maxDistance, Accept, null, out var proxy, out var normal, out var lambda)
            && proxy is not null)
        {
            hit = new RaycastHit((proxy as ColliderShape)?.Collider, origin + (dir * lambda), normal, lambda);
            return true;
        }

        hit = default;
        return false;
    }
}
