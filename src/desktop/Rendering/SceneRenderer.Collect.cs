/*
 * Turns the scene's mesh renderers, blob shadows and particles into the instance batches and
 * merged segments that the draw step submits. Renderers are split into index ranges: GatherRange
 * culls, picks detail and writes each range into its own GatherPart, through inputs that
 * CollectRenderers puts in the _gather fields before the gang runs. Only afterwards does the
 * calling thread copy the parts into the batches, which are not locked, and hand their merged
 * segments on. Shadows and particles skip the parts and go straight into batches on the calling
 * thread.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    private void Collect(RenderScene scene, Engine.Rendering.Camera camera, Frustum frustum, Vector3 eye)
    {
        CollectRenderers(scene, frustum, eye);
        // Reads the segments that the gather has just filled, so it has to follow
        // CollectRenderers.
        CollectMerged();
        CollectShadows(scene, frustum);
        CollectParticles(scene, camera);
    }

    /// <summary>
    /// With row vectors the first three rows are the images of the local axes, so the longest row
    /// is the largest stretch: scales of 2, 3 and 1 give squares 4, 9 and 1, hence 3. Comparing
    /// squares leaves a single root to take.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // The renderers are gathered in parts, on the gang's threads beside this one once there are enough of them to
    // pay for waking them: reading every character's bone poses is mostly waiting for memory, which threads do side
    // by side. The parts are then taken into the batches here, in order, so the draws come out as a single thread
    // would have made them.
    private void CollectRenderers(RenderScene scene, Frustum frustum, Vector3 eye)
    {
        var count = scene.Renderers.Count;
        // With 3 helpers, 2048 renderers give min(8, 4) = 4 parts and 10000 give min(8, 19) = 8.
        var parts = count >= ParallelGatherFrom && _gang.Helpers > 0
            ? Math.Min((_gang.Helpers + 1) * 2, count / RenderersPerPart)
            : 1;
        // The array only grows, and existing parts move over with their buffers. The new slots
        // must be filled, as GatherRange uses its part without a null check.
        if (_gatherParts.Length < parts)
        {
            var grown = new GatherPart[parts];
            _gatherParts.CopyTo(grown, 0);
            for (var i = _gatherParts.Length; i < parts; i++)
            {
                grown[i] = new GatherPart();
            }

            _gatherParts = grown;
        }

        _gatherRenderers = scene.Renderers.Items;
        _gatherFrustum = frustum;
        _gatherEye = eye;
        _gatherCount = count;
        // Rounded up so that no renderer is left over: 2050 in 4 parts gives 513 each, and the
        // last part stops at 2050 with 511.
        _gatherPerPart = (count + parts - 1) / parts;
        try
        {
            _gang.Run(parts, _gatherPart);
        }
        finally
        {
            // Cleared even when a gather throws, so that this field does not keep the scene's list
            // alive between frames.
            _gatherRenderers = null;
        }

        for (var p = 0; p < parts; p++)
        {
            var part = _gatherParts[p];
            _culled += part.Culled;
            _lowDetail += part.LowDetail;
            var entries = part.Entries;
            for (var i = 0; i < part.Count; i++)
            {
                ref readonly var e = ref entries[i];
                // BatchFor empties a batch the first time it is asked for in a frame, so these
                // instances never join the previous frame's.
                BatchFor(e.Mesh, e.Pass).AddInstance(e.Instance, e.Radius);
            }

            part.ForgetUnused();
        }
    }

    // Off the main thread: the gang's helpers run it beside the main thread, reading poses, renderers and materials, writing only their own part.
    private void GatherRange(int index)
    {
        var part = _gatherParts[index];
        part.Begin();
        var renderers = _gatherRenderers!;
        var frustum = _gatherFrustum;
        var eye = _gatherEye;
        var end = Math.Min(_gatherCount, (index + 1) * _gatherPerPart);
        for (var i = index * _gatherPerPart; i < end; i++)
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
                part.Culled++;
                continue;
            }

            var distanceSquared = Vector3.DistanceSquared(center, eye);
            while (mesh.LowDetail is { } low && distanceSquared >= mesh.LowDetailDistance * mesh.LowDetailDistance)
            {
                mesh = low;
                part.LowDetail++;
            }

            if (mesh.TriangleCount == 0)
            {
                continue;
            }

            var pass = material.IsTransparent
                ? (material.Unlit ? Pass.TransparentUnlit : Pass.Transparent)
                : (material.Unlit ? Pass.OpaqueUnlit : Pass.Opaque);
            // Merged meshes are drawn with the lit, one-sided opaque settings, so other passes
            // must stay instanced. A refusal by AddMerged falls through to the instanced path.
            if (pass == Pass.Opaque && mesh.DrawMerged && part.AddMerged(mesh, world, material.Color))
            {
                continue;
            }

            part.Add(mesh, pass, world, material.Color, radius);
        }
    }

    // What one part of the renderers gave: each drawn instance in raylib's layout, with its mesh and pass.
    private sealed class GatherPart
    {
        /// <summary>
        /// Entries filled at the last ForgetUnused; the slots beyond are already blank.
        /// </summary>
        private int _used;

        public Entry[] Entries { get; private set; } = new Entry[256];

        public int Count { get; private set; }

        public int Culled { get; set; }

        public int LowDetail { get; set; }

        public List<MergeSegment> Segments { get; } = [];

        public int SegmentsUsed { get; private set; }

        /// <summary>
        /// Segments are emptied here and not after drawing, because the draw, and a replay of it,
        /// still read them. Those past SegmentsUsed are already empty.
        /// </summary>
        public void Begin()
        {
            Count = 0;
            Culled = 0;
            LowDetail = 0;
            for (var i = 0; i < SegmentsUsed; i++)
            {
                Segments[i].Clear();
            }

            SegmentsUsed = 0;
        }

        // False for a mesh too big for a merged mesh of its own: it is drawn instanced.
        public bool AddMerged(Engine.Rendering.Mesh mesh, in Matrix4x4 world, Engine.Color color)
        {
            // Only the last segment is tried: with 32000 vertices in it, a mesh of 1000 would pass
            // 32768 and opens the next one.
            if (SegmentsUsed == 0 || !Segments[SegmentsUsed - 1].Fits(mesh))
            {
                if (SegmentsUsed == Segments.Count)
                {
                    Segments.Add(new MergeSegment());
                }

                // This segment is empty, so a misfit means the mesh alone exceeds the limits.
                // SegmentsUsed is left as it was, and the segment waits for a smaller mesh.
                if (!Segments[SegmentsUsed].Fits(mesh))
                {
                    return false;
                }

                SegmentsUsed++;
            }

            Segments[SegmentsUsed - 1].Add(mesh, world, color);
            return true;
        }

        public void Add(Engine.Rendering.Mesh mesh, Pass pass, in Matrix4x4 world, Engine.Color color, float radius)
        {
            if (Count == Entries.Length)
            {
                var grown = Entries;
                Array.Resize(ref grown, grown.Length * 2);
                Entries = grown;
            }

            // Taken after any growth, since a reference into the old array would lose the write.
            ref var e = ref Entries[Count++];
            e.Mesh = mesh;
            e.Pass = pass;
            e.Radius = radius;
            RaylibSpace.WriteInstance(ref e.Instance, world, color);
        }

        // Entries past this frame's count would keep the meshes of an unloaded scene alive.
        public void ForgetUnused()
        {
            // After 300 entries last frame and 120 now, slots 120 to 299 are blanked.
            if (_used > Count)
            {
                Array.Clear(Entries, Count, _used - Count);
            }

            _used = Count;
        }
    }

    private struct Entry
    {
        public Matrix4x4 Instance;
        public Engine.Rendering.Mesh Mesh;
        public Pass Pass;
        public float Radius;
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

            // No radius is passed, which leaves the batch's LargestRadius at 0; that only orders
            // batches within a pass, and shadows have just this one.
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
                // The right-hand rotation applies first: the particle turns by its own rotation,
                // then with the camera or the emitter.
                var rotation = facesCamera ? cameraRotation * p.Rotation : objectRotation * p.Rotation;
                var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                // Row vectors apply left to right: size, turn, then move. A local system's scale
                // shifts its particles' positions through toWorld but does not enter this matrix's
                // scale.
                var world = Matrix4x4.CreateScale(w, w * system.QuadAspect, 1f) * Matrix4x4.CreateFromQuaternion(rotation)
                    * Matrix4x4.CreateTranslation(position);
                batch.Add(world, system.ColorOf(p));
            }
        }
    }
}
