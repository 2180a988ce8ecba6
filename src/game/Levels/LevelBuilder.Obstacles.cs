using System.Numerics;
using Engine;
using Engine.Paths;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Levels;

// Obstacles that look like what they are: a pendulum (frame, arm, heavy striped weight), a spiked spinning
// drum, blocks that burst into tumbling fragments, and a car with wheels and headlights. Each model is one or
// two merged meshes; every obstacle has a trigger on the object carrying its obstacle component.
public static partial class LevelBuilder
{
    private static void BuildObstacles(Transform parent, PathComponent path, IReadOnlyList<ObstacleSettings> obstacles)
    {
        var holder = new SceneObject("Obstacles", parent);

        // One set of materials per level: obstacles of a kind share them, so they draw together.
        var look = new ObstaclePalette();
        var i = 0;
        foreach (var o in obstacles)
        {
            var root = o switch
            {
                PendulumSettings p => Pendulum(holder.Transform, path, p, look),
                JaggedCylinderSettings j => JaggedCylinder(holder.Transform, path, j, look),
                BlockSettings b => Block(holder.Transform, path, b, look),
                CarSettings c => Car(holder.Transform, path, c, look),
                null => throw new ArgumentException($"LevelSettings.Obstacles[{i}] is missing.", nameof(obstacles)),
                _ => throw new ArgumentException($"LevelSettings.Obstacles[{i}] is of a kind the builder does not know: {o.GetType().Name}.", nameof(obstacles)),
            };
            root.Name += " " + i++;
        }
    }

    private static SceneObject Place(Transform parent, string name, PathComponent path, ObstacleSettings s)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.GetOrAdd(GameLayers.Obstacle) };
        o.Transform.SetPositionAndRotation(At(path, s.Distance, s.Side), Heading(path, s.Distance, s.Yaw));
        return o;
    }

    private static T Obstacle<T>(SceneObject o, ObstacleSettings s)
        where T : BaseObstacle, new()
    {
        var obstacle = o.AddComponent<T>();
        obstacle.ImpactForce = s.ImpactForce;
        obstacle.BreakingForce = s.BreakingForce;
        obstacle.CollisionLayer = Layers.Mask(GameLayers.Character);

        // Only what is meant to break may break: everything else is tagged as the cars are.
        if (!s.Breakable)
        {
            o.Tag = GameLayers.NonBreakableTag;
        }

        return obstacle;
    }

    private static SceneObject Child(Transform parent, string name, Mesh mesh, Material material, Vector3 position = default)
    {
        var o = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o;
    }

    // A blob shadow's soft rim fades from a fifth of its radius outward, and under a solid obstacle only the part
    // beyond the footprint shows: each half-axis reaches a margin past the footprint, and a quarter more again, so
    // the road is darkened just round the obstacle's foot also where the footprint is thin.
    private const float ShadowMargin = 0.45f;
    private const float ShadowSoftness = 1.25f;

    /// <summary>A soft shadow on the road under <paramref name="on"/>, sized to a footprint <paramref name="width"/> across by <paramref name="length"/> along.</summary>
    private static BlobShadow Shadow(SceneObject on, float width, float length, Transform? follow = null, float fullHeight = 0f)
    {
        var across = (width * 0.5f) + ShadowMargin;
        var shadow = on.AddComponent<BlobShadow>();
        shadow.Radius = across * ShadowSoftness;
        shadow.Stretch = ((length * 0.5f) + ShadowMargin) / across;

        // Above the road's painted lines and kerbs, as the characters' shadows lie.
        shadow.Lift = 0.05f;
        shadow.Follow = follow;
        shadow.FullHeight = fullHeight;
        return shadow;
    }

    // Thickness of a pendulum frame's posts, which stand just inside the road's edges.
    private const float PendulumPost = 0.4f;

    private static SceneObject Pendulum(Transform parent, PathComponent path, PendulumSettings s, ObstaclePalette look)
    {
        // The frame spans the road where it stands, turned with the road's heading there, so that on a curve both
        // posts stay on the deck; the swing is about the frame's own z, across the road. A side offset moves the
        // pivot along the beam, not the frame off the road.
        var root = Place(parent, "Pendulum", path, s);
        root.Transform.Position = At(path, s.Distance, 0f);
        var h = float.IsFinite(s.PivotHeight) && s.PivotHeight > 1.5f ? s.PivotHeight : 5.5f;
        var span = MathF.Max(0.4f, path.Width - PendulumPost);
        var frame = new MeshBuilder();
        frame.AddBox(new Vector3(-span * 0.5f, (h + 0.6f) * 0.5f, 0f), new Vector3(PendulumPost, h + 0.6f, PendulumPost));
        frame.AddBox(new Vector3(span * 0.5f, (h + 0.6f) * 0.5f, 0f), new Vector3(PendulumPost, h + 0.6f, PendulumPost));
        Child(root.Transform, "Frame", frame.ToMesh("Pendulum frame"), look.DarkSteel);

        // The cross-beam has its own material, faded as the follow camera flies over it (see PendulumBeamFade).
        var beamSize = new Vector3(span + PendulumPost, 0.35f, 0.45f);
        var beamMesh = new MeshBuilder();
        beamMesh.AddBox(Vector3.Zero, beamSize);
        var beam = Child(root.Transform, "Beam", beamMesh.ToMesh("Pendulum beam"), new Material(look.DarkSteel.Color, "Pendulum beam"), new Vector3(0f, h + 0.45f, 0f));
        var fade = beam.AddComponent<PendulumBeamFade>();
        fade.Size = beamSize;
        fade.Renderer = beam.GetComponent<MeshRenderer>();
        fade.Material = fade.Renderer!.Material;

        var pivot = new SceneObject("Pivot", root.Transform) { Layer = root.Layer };
        pivot.Transform.LocalPosition = new Vector3(float.IsFinite(s.Side) ? s.Side : 0f, h, 0f);
        // The weight's centre passes a little above a character's waist at the bottom of the swing.
        const float radius = 0.85f;
        const float lowest = 1.05f;
        var armLength = h - lowest - (radius * 0.8f);
        Child(pivot.Transform, "Arm", Primitives.Cylinder(0.09f, armLength, 8), look.Steel, new Vector3(0f, -armLength * 0.5f, 0f));

        var weight = new SceneObject("Weight", pivot.Transform) { Layer = root.Layer, Tag = root.Tag };
        weight.Transform.LocalPosition = new Vector3(0f, lowest - h, 0f);
        Child(weight.Transform, "Ball", Primitives.Sphere(radius, 14, 9), look.Danger);
        Child(weight.Transform, "Band", Primitives.Cylinder(radius * 1.03f, radius * 0.45f, 14, name: "Weight band"), look.Warning);
        var trigger = weight.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        var obstacle = Obstacle<BaseObstacle>(weight, s);

        // The weight's shadow swings along under it on the road, whole at the bottom of the swing and fading as it
        // rises; each post's foot has a small one of its own.
        Shadow(root, radius * 2f, radius * 2f, weight.Transform, lowest).FadeHeight = 5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var foot = new SceneObject("Post shadow", root.Transform) { Layer = root.Layer };
            foot.Transform.LocalPosition = new Vector3(side * span * 0.5f, 0f, 0f);
            Shadow(foot, PendulumPost, PendulumPost);
        }

        var swing = pivot.AddComponent<PendulumBehaviour>();
        swing.Obstacle = obstacle;
        swing.Angle = s.Angle;
        swing.Invert = s.Invert;
        swing.AnimationDuration = s.AnimationDuration;
        swing.Delay = s.Delay;
        return root;
    }

    private static SceneObject JaggedCylinder(Transform parent, PathComponent path, JaggedCylinderSettings s, ObstaclePalette look)
    {
        var root = Place(parent, "Jagged cylinder", path, s);
        var height = float.IsFinite(s.Height) && s.Height > 0.2f ? s.Height : 1.6f;
        var radius = float.IsFinite(s.Radius) && s.Radius > 0.1f ? s.Radius : 0.5f;
        var drum = new SceneObject("Drum", root.Transform) { Layer = root.Layer };
        var body = new MeshBuilder();
        body.AddMesh(Primitives.Cylinder(radius, height, 16), Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f));
        var spikes = new MeshBuilder();
        var spikeLength = radius * 1.1f;
        var rings = Math.Max(2, (int)(height / 0.45f));
        for (var r = 0; r < rings; r++)
        {
            var y = (r + 0.5f) * height / rings;
            for (var k = 0; k < 8; k++)
            {
                var a = (k + (r % 2 * 0.5f)) * MathF.Tau / 8f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));

                // A cone lying along its spike direction, its base inside the drum.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.PI / 2f);
                spikes.AddMesh(Cone(0.13f, spikeLength, 6), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((dir * radius * 0.8f) + new Vector3(0f, y, 0f)));
            }
        }

        body.AddBox(new Vector3(0f, height + 0.05f, 0f), new Vector3(radius * 1.2f, 0.1f, radius * 1.2f));
        Child(drum.Transform, "Body", body.ToMesh("Drum"), look.Danger);
        Child(drum.Transform, "Spikes", spikes.ToMesh("Spikes"), look.Spike);

        var reach = radius + (spikeLength * 0.75f);
        BaseObstacle obstacle;
        if (s.Movement == JaggedCylinderMovement.Onward)
        {
            // A block that carries the spinning drum forward; the trigger goes with the block, which does not spin.
            var onward = Obstacle<OnwardsObstacle>(root, s);
            onward.MovementSpeed = s.OnwardSpeed;
            root.AddComponent<ObstacleStarter>();
            var box = root.AddComponent<BoxCollider>();
            box.Size = new Vector3(reach * 2f, height, reach * 2f);
            box.Center = new Vector3(0f, height * 0.5f, 0f);
            box.IsTrigger = true;
            obstacle = onward;
        }
        else
        {
            var trigger = drum.AddComponent<CapsuleCollider>();
            trigger.Radius = reach;
            trigger.Height = MathF.Max(height, (reach * 2f) + 0.01f);
            trigger.Center = new Vector3(0f, height * 0.5f, 0f);
            trigger.IsTrigger = true;
            obstacle = Obstacle<BaseObstacle>(drum, s);
        }

        // The drum slides and rises on its own object; its shadow stays on the road under it and fades as it lifts.
        Shadow(root, reach * 2f, reach * 2f, drum.Transform);

        var spin = drum.AddComponent<JaggedCylinderBehaviour>();
        spin.Obstacle = obstacle;
        spin.Movement = s.Movement;
        spin.TargetValue = s.TargetValue;
        spin.RotationAnglePerSecond = s.RotationAnglePerSecond;
        spin.AnimationDuration = s.AnimationDuration;
        spin.Delay = s.Delay;
        return root;
    }

    private static SceneObject Block(Transform parent, PathComponent path, BlockSettings s, ObstaclePalette look)
    {
        var root = Place(parent, s.MovementSpeed > 0f ? "Moving block" : "Block", path, s);
        var size = new Vector3(Positive(s.Size.X, 2f), Positive(s.Size.Y, 1.4f), Positive(s.Size.Z, 1.4f));
        var solid = new SceneObject("Solid", root.Transform) { Layer = root.Layer };
        if (s.Breakable)
        {
            Crate(solid.Transform, size, look);
        }
        else
        {
            var model = new MeshBuilder();
            model.AddBox(new Vector3(0f, size.Y * 0.5f, 0f), size);
            Child(solid.Transform, "Body", model.ToMesh("Block"), look.BlockColour);
            var stripes = new MeshBuilder();
            stripes.AddBox(new Vector3(0f, size.Y * 0.72f, 0f), new Vector3(size.X * 1.01f, size.Y * 0.14f, size.Z * 1.01f));
            stripes.AddBox(new Vector3(0f, size.Y * 0.32f, 0f), new Vector3(size.X * 1.01f, size.Y * 0.14f, size.Z * 1.01f));
            Child(solid.Transform, "Stripes", stripes.ToMesh("Block stripes"), look.Warning);
        }

        // On the intact model, so it goes when the block bursts: fragments cast none.
        Shadow(solid, size.X, size.Z);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        trigger.IsTrigger = true;

        BaseObstacle obstacle;
        if (s.MovementSpeed > 0f)
        {
            var onward = Obstacle<OnwardsObstacle>(root, s);
            onward.MovementSpeed = s.MovementSpeed;
            root.AddComponent<ObstacleStarter>();
            obstacle = onward;
        }
        else
        {
            obstacle = Obstacle<BaseObstacle>(root, s);
        }

        obstacle.SolidObject = solid;
        if (s.Breakable)
        {
            obstacle.FragmentsParent = Fragments(root.Transform, size, look);
        }

        return root;
    }

    // A breakable block is a wooden crate, so it reads as something to smash: planks with dark seams between them,
    // a dark frame round its edges and a brace across its faces.
    private static void Crate(Transform solid, Vector3 size, ObstaclePalette look)
    {
        var planks = new MeshBuilder();
        planks.AddBox(new Vector3(0f, size.Y * 0.5f, 0f), size * 0.98f);
        Child(solid, "Planks", planks.ToMesh("Crate planks"), look.Wood);

        var frame = new MeshBuilder();
        var t = MathF.Min(0.16f, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.14f);
        var (hx, hz) = ((size.X - t) * 0.5f, (size.Z - t) * 0.5f);
        foreach (var (x, z) in new[] { (-hx, -hz), (hx, -hz), (-hx, hz), (hx, hz) })
        {
            frame.AddBox(new Vector3(x, size.Y * 0.5f, z), new Vector3(t, size.Y, t));
        }

        foreach (var y in new[] { t * 0.5f, size.Y - (t * 0.5f) })
        {
            frame.AddBox(new Vector3(0f, y, -hz), new Vector3(size.X, t, t));
            frame.AddBox(new Vector3(0f, y, hz), new Vector3(size.X, t, t));
            frame.AddBox(new Vector3(-hx, y, 0f), new Vector3(t, t, size.Z));
            frame.AddBox(new Vector3(hx, y, 0f), new Vector3(t, t, size.Z));
        }

        // Plank seams across the long faces, and a diagonal brace on the faces the crowd runs at and away from.
        foreach (var y in new[] { size.Y / 3f, size.Y * 2f / 3f })
        {
            frame.AddBox(new Vector3(0f, y, 0f), new Vector3(size.X * 0.99f, t * 0.3f, size.Z * 1.002f));
        }

        var diagonal = MathF.Sqrt((size.X * size.X) + (size.Y * size.Y));
        var angle = MathF.Atan2(size.Y, size.X);
        foreach (var z in new[] { -hz - (t * 0.3f), hz + (t * 0.3f) })
        {
            frame.AddMesh(
                Primitives.Box(new Vector3(diagonal * 0.9f, t * 0.9f, t * 0.4f), "Brace"),
                Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, z));
        }

        Child(solid, "Frame", frame.ToMesh("Crate frame"), look.WoodDark);
    }

    // The block cut into 3 × 2 × 2 pieces, waiting inactive (and so costing nothing) until it breaks.
    private static SceneObject Fragments(Transform parent, Vector3 size, ObstaclePalette look)
    {
        var fragments = new SceneObject("Fragments", parent, active: false) { Layer = Layers.GetOrAdd(GameLayers.Debris) };
        var piece = new Vector3(size.X / 3f, size.Y / 2f, size.Z / 2f);
        var mesh = Primitives.Box(piece * 0.96f, "Fragment");
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 2; y++)
            {
                for (var z = 0; z < 2; z++)
                {
                    var centre = new Vector3((x - 1f) * piece.X, (y + 0.5f) * piece.Y, (z - 0.5f) * piece.Z);
                    var f = Child(fragments.Transform, "Fragment", mesh, (x + y + z) % 2 == 0 ? look.Wood : look.WoodDark, centre);
                    var box = f.AddComponent<BoxCollider>();
                    box.Size = piece * 0.96f;
                    var body = f.AddComponent<RigidBody>();
                    body.Mass = 2f;
                    body.AngularDamping = 0.05f;
                    body.SleepThreshold = (0.3f, 0.8f);
                    body.SleepDelay = 0.5f;
                }
            }
        }

        return fragments;
    }

    private static SceneObject Car(Transform parent, PathComponent path, CarSettings s, ObstaclePalette look)
    {
        var root = Place(parent, "Car", path, s);
        root.Tag = GameLayers.NonBreakableTag;
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0f, 0.75f, 0f), new Vector3(2.1f, 0.75f, 4.2f));
        body.AddBox(new Vector3(0f, 1.22f, 1.95f), new Vector3(1.9f, 0.18f, 0.5f));
        Child(root.Transform, "Body", body.ToMesh("Car body"), look.CarBody);
        var cabin = new MeshBuilder();
        cabin.AddBox(new Vector3(0f, 1.45f, -0.35f), new Vector3(1.8f, 0.7f, 2.1f));
        Child(root.Transform, "Cabin", cabin.ToMesh("Car cabin"), look.Glass);

        var wheels = new SceneObject("Wheels", root.Transform) { Layer = root.Layer };
        var wheel = new MeshBuilder();
        wheel.AddMesh(Primitives.Cylinder(0.42f, 0.34f, 14), Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        var wheelMesh = wheel.ToMesh("Wheel");
        var hubs = new List<Transform>();
        foreach (var (x, z) in new[] { (-1.05f, 1.35f), (1.05f, 1.35f), (-1.05f, -1.35f), (1.05f, -1.35f) })
        {
            hubs.Add(Child(wheels.Transform, "Wheel", wheelMesh, look.Tyre, new Vector3(x, 0.42f, z)).Transform);
        }

        var lamps = new MeshBuilder();
        lamps.AddBox(new Vector3(-0.7f, 0.85f, 2.11f), new Vector3(0.45f, 0.22f, 0.05f));
        lamps.AddBox(new Vector3(0.7f, 0.85f, 2.11f), new Vector3(0.45f, 0.22f, 0.05f));
        Child(root.Transform, "Headlights", lamps.ToMesh("Headlights"), look.Headlight);
        var beams = new MeshBuilder();
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            beams.AddMesh(Cone(0.9f, 5f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.7f, 7.1f));
        }

        var beam = Child(root.Transform, "Beams", beams.ToMesh("look.Headlight beams"), look.Beam).GetComponent<MeshRenderer>()!;

        Shadow(root, 2.1f, 4.2f);

        var trigger = root.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.1f, 1.6f, 4.3f);
        trigger.Center = new Vector3(0f, 0.9f, 0f);
        trigger.IsTrigger = true;
        var car = Obstacle<CarObstacle>(root, s);
        car.MovementSpeed = s.MovementSpeed;
        var roll = wheels.AddComponent<WheelSpinner>();
        roll.Wheels = [.. hubs];
        roll.Radius = 0.42f;
        roll.Car = car;
        car.Effects = [beam, roll];
        return root;
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0.05f ? v : fallback;

    // A cone along +y from its base at the origin to its tip at height.
    private static Mesh Cone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        var tip = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            var i0 = b.AddVertex(p0, n);
            var i1 = b.AddVertex(p1, n);
            var i2 = b.AddVertex(tip, n);
            b.AddTriangleFacingNormals(i0, i1, i2);
            var c = b.AddVertex(Vector3.Zero, -Vector3.UnitY);
            var q0 = b.AddVertex(p0, -Vector3.UnitY);
            var q1 = b.AddVertex(p1, -Vector3.UnitY);
            b.AddTriangleFacingNormals(c, q1, q0);
        }

        return b.ToMesh("Cone");
    }
}
