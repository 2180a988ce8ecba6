using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private void Collect(RenderScene scene, Engine.Rendering.Camera camera, Frustum frustum, Vector3 eye)
    {
        CollectRenderers(scene, frustum, eye);
        CollectShadows(scene, frustum);
        CollectParticles(scene, camera);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void CollectRenderers(RenderScene scene, Frustum frustum, Vector3 eye)
    {
        var renderers = scene.Renderers.Items;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } material)
            {
                continue;
            }

            var world = r.Transform.LocalToWorld;
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var radius = mesh.BoundsRadius * MaxScale(world);
            if (!frustum.Intersects(center, radius))
            {
                _culled++;
                continue;
            }

            var distanceSquared = Vector3.DistanceSquared(center, eye);
            while (mesh.LowDetail is { } low && distanceSquared >= mesh.LowDetailDistance * mesh.LowDetailDistance)
            {
                mesh = low;
                _lowDetail++;
            }

            if (mesh.TriangleCount == 0)
            {
                continue;
            }

            var pass = material.IsTransparent
                ? (material.Unlit ? Pass.TransparentUnlit : Pass.Transparent)
                : (material.Unlit ? Pass.OpaqueUnlit : Pass.Opaque);
            BatchFor(mesh, pass).Add(world, material.Color, radius);
        }
    }

    private void CollectShadows(RenderScene scene, Frustum frustum)
    {
        var shadows = scene.Shadows.Items;
        if (shadows.Count == 0)
        {
            return;
        }

        var color = scene.ShadowColor;
        var batch = BatchFor(_shadowQuad, Pass.Shadow);
        for (var i = 0; i < shadows.Count; i++)
        {
            if (!shadows[i].TryGetFootprint(out var world, out var radius, out var opacity))
            {
                continue;
            }

            if (!frustum.Intersects(world.Translation, radius))
            {
                _culled++;
                continue;
            }

            batch.Add(world, color.WithAlpha(color.A * opacity));
        }
    }

    private void CollectParticles(RenderScene scene, Engine.Rendering.Camera camera)
    {
        var systems = scene.ParticleSystems.Items;
        var cameraRotation = camera.Transform.Rotation;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            var particles = system.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            var local = system.Space == ParticleSpace.Local;
            var toWorld = local ? system.Transform.LocalToWorld : Matrix4x4.Identity;
            var objectRotation = local ? system.Transform.Rotation : Quaternion.Identity;
            var facesCamera = system.Facing == ParticleFacing.Camera;
            var batch = BatchFor(_particleQuad, system.Lit ? Pass.ParticleLit : Pass.ParticleUnlit);
            foreach (ref readonly var p in particles)
            {
                var w = system.SizeOf(p);
                var rotation = facesCamera ? cameraRotation * p.Rotation : objectRotation * p.Rotation;
                var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                var world = Matrix4x4.CreateScale(w, w * system.QuadAspect, 1f) * Matrix4x4.CreateFromQuaternion(rotation)
                    * Matrix4x4.CreateTranslation(position);
                batch.Add(world, system.ColorOf(p));
            }
        }
    }
}
