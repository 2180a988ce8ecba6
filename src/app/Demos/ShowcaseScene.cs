/*
 * Assembles the rendering showcase in a given world and hands back its main parts. Build works in
 * a fixed order: UI, sky and light, road, obstacles, crowd, confetti, cameras, controls. The
 * road's path is the shared base, since obstacles are placed by distance along it and the crowd
 * runs on it; the crowd's transform in turn carries the confetti and is what both cameras target.
 * After Build returns, the attached components and the Wrapped handler do the rest.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Paths;
using Engine.Rendering;
using Game;

namespace CrowdRunner.Demos;

/// <summary>
/// The rendering showcase: a curved road laid along a path with a few coloured obstacles, a crowd of runners
/// going along it (dragged sideways through the game's drag input), a camera following it, a second camera that V
/// blends in, confetti on C or its button (and once at the start), a crossfade on F, and a UI layer over it all.
/// </summary>
public sealed class ShowcaseScene
{
    /// <summary>
    /// Private, so that callers go through Build, whose initializer replaces the null! defaults of
    /// the properties below.
    /// </summary>
    private ShowcaseScene()
    {
    }

    public PathComponent Path { get; private init; } = null!;

    public CrowdRun Crowd { get; private init; } = null!;

    public Camera Camera { get; private init; } = null!;

    public CameraDirector Director { get; private init; } = null!;

    public VirtualCamera FollowCamera { get; private init; } = null!;

    public VirtualCamera SideCamera { get; private init; } = null!;

    public ShowcaseControls Controls { get; private init; } = null!;

    /// <summary>
    /// The three cannons in the order left, right, middle; any particle systems nested under them
    /// are not listed.
    /// </summary>
    public IReadOnlyList<ParticleSystem> Confetti { get; private init; } = [];

    /// <summary>Builds the scene in the current world and installs its pointer system on <paramref name="world"/>.</summary>
    /// <param name="world">The world to build in.</param>
    /// <param name="figures">Runners in the crowd; 300 by default.</param>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="figures"/> is below 1.</exception>
    public static ShowcaseScene Build(World world, int figures = 300)
    {
        // Both arguments are checked before the world is touched, so a bad call leaves no
        // half-built scene.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfLessThan(figures, 1);
        // The SceneObject constructors below take no world, so the target must be current before
        // the first object is made.
        world.MakeCurrent();
        ShowcaseUi.Build(world);

        // The far grass is the sky's lower half: the software renderer then shades it only where nothing else is.
        var sky = Material.Sky(Color.FromHex("#3F8CE8"), Color.FromHex("#CFE7FA"));
        sky.GroundColor = Color.FromHex("#6FBF5A");
        RenderSettings.Skybox = sky;
        RenderSettings.LightDirection = new Vector3(-0.45f, -1f, 0.35f);
        RenderSettings.LightColor = new Color(1f, 0.95f, 0.86f);
        RenderSettings.AmbientColor = new Color(0.48f, 0.52f, 0.6f);

        var path = BuildRoad();
        BuildObstacles(path);
        var crowd = BuildCrowd(path, figures);
        // Replaces the badge's initial text. The badge is looked up by name in the current world,
        // so this has to follow ShowcaseUi.Build; with no badge it does nothing.
        ShowcaseUi.ShowCrowdSize(figures);
        var confetti = BuildConfetti(crowd.Transform);

        var (camera, director) = SceneBasics.CreateMainCamera(farClip: 320f, blendDuration: 1.2f);

        var follow = new SceneObject("Follow Camera").AddComponent<VirtualCamera>();
        follow.Target = crowd.Transform;
        follow.TargetOffset = new Vector3(0f, 11f, -17f);
        follow.AimAt = crowd.Transform;
        follow.AimOffset = new Vector3(0f, 0f, 9f);
        follow.PositionLag = 0.15f;
        follow.FieldOfView = 58f;

        // Made inactive so that the follow camera starts live. Its priority of 20 lets it take
        // over once V activates the object, and deactivating it hands the view back, blended over
        // the director's 1.2 seconds.
        var side = new SceneObject("Side Camera", active: false).AddComponent<VirtualCamera>();
        side.Priority = 20;
        side.Target = crowd.Transform;
        side.TargetOffset = new Vector3(11f, 3.5f, 9f);
        side.AimAt = crowd.Transform;
        side.AimOffset = new Vector3(0f, 0.8f, 0f);
        side.FieldOfView = 50f;

        // When the crowd jumps back along the road the cameras must jump with it; otherwise the
        // follow camera's lag would sweep the view across the scene. The side camera is snapped
        // too, whether or not it is live.
        crowd.Wrapped += () =>
        {
            follow.Snap();
            side.Snap();
        };

        var controls = new SceneObject("Showcase Controls").AddComponent<ShowcaseControls>();
        controls.SideCamera = side;
        return new ShowcaseScene
        {
            Path = path,
            Crowd = crowd,
            Camera = camera,
            Director = director,
            FollowCamera = follow,
            SideCamera = side,
            Controls = controls,
            Confetti = confetti,
        };
    }

    private static PathComponent BuildRoad()
    {
        var roadObject = new SceneObject("Road");
        var path = roadObject.AddComponent<PathComponent>();
        // Width and waypoints are set before any mesh is built, because the mesh builders take
        // their shape from the path.
        path.Width = 13f;
        path.SetWaypoints(
        [
            new(0f, 0f, -20f), new(0f, 0f, 25f), new(12f, 0f, 60f), new(-10f, 0f, 100f),
            new(8f, 0f, 140f), new(-4f, 0f, 175f), new(0f, 0f, 215f),
        ]);
        roadObject.AddComponent<MeshRenderer>().Set(RoadMesh.Build(path, spacing: 1.5f, thickness: 0.35f), new Material(Color.FromHex("#5B6270"), "Asphalt"));

        var white = new Material(Color.FromHex("#F4F4F0"), "Paint");
        var kerbs = new SceneObject("Kerbs", roadObject.Transform);
        // Half of 13 is 6.5, so the left kerb covers -6.5 to -6.15 and the right one 6.15 to 6.5,
        // both inside the road's edges.
        var half = path.Width * 0.5f;
        kerbs.AddComponent<MeshRenderer>().Set(RoadMesh.BuildStrip(path, -half, -half + 0.35f, 0.02f, 1.5f, "Left kerb"), white);
        new SceneObject("Right kerb", roadObject.Transform).AddComponent<MeshRenderer>()
            .Set(RoadMesh.BuildStrip(path, half - 0.35f, half, 0.02f, 1.5f, "Right kerb"), white);
        new SceneObject("Centre line", roadObject.Transform).AddComponent<MeshRenderer>()
            .Set(RoadMesh.BuildDashes(path, 0f, 0.25f, 2.5f, 2.5f, 0.02f), new Material(Color.FromHex("#FFD23F"), "Line"));
        return path;
    }

    private static void BuildObstacles(PathComponent path)
    {
        // Places an object by distance along the path and sideways offset, turned to the road's
        // direction there. Lift is added along world y; for the boxes it is half their height, so
        // 0.8 stands a 1.6 high block on the road.
        SceneObject At(string name, float distance, float side, float lift = 0f)
        {
            var o = new SceneObject(name);
            o.Transform.SetPositionAndRotation(path.GetPositionAtDistance(distance, side) + new Vector3(0f, lift, 0f), path.GetRotationAtDistance(distance));
            return o;
        }

        var red = new Material(Color.FromHex("#E63946"), "Red");
        var yellow = new Material(Color.FromHex("#FFB703"), "Yellow");
        var blue = new Material(Color.FromHex("#3A86FF"), "Blue");
        var green = new Material(Color.FromHex("#2A9D8F"), "Green");
        var steel = new Material(Color.FromHex("#C9CED6"), "Steel");

        var block = Primitives.Box(new Vector3(2f, 1.6f, 1.6f), "Block");
        At("Block left", 45f, -3.5f, 0.8f).AddComponent<MeshRenderer>().Set(block, red);
        At("Block right", 52f, 3.5f, 0.8f).AddComponent<MeshRenderer>().Set(block, red);

        // A spinning drum with spikes, built as one mesh so that it is one draw.
        var spikes = new MeshBuilder();
        spikes.AddMesh(Primitives.Cylinder(0.8f, 1.2f, 12), Matrix4x4.Identity);
        // Six spikes, 60 degrees apart. Each is 1.8 long and centred 1.6 out, so it reaches from
        // 0.7 to 2.5 and its root is buried in the drum of radius 0.8.
        for (var i = 0; i < 6; i++)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 3f);
            spikes.AddBox(Vector3.Transform(new Vector3(1.6f, 0f, 0f), q), new Vector3(1.8f, 0.3f, 0.3f), q);
        }

        var drum = At("Spiked drum", 80f, 0f, 0.7f);
        drum.AddComponent<MeshRenderer>().Set(spikes.ToMesh("Spiked drum"), yellow);
        drum.AddComponent<Spinner>().Degrees = 120f;

        var frame = At("Pendulum frame", 112f, 0f);
        var post = Primitives.Box(new Vector3(0.35f, 6f, 0.35f), "Post");
        var beam = Primitives.Box(new Vector3(11f, 0.35f, 0.35f), "Beam");
        Child(frame, "Left post", post, steel, new Vector3(-5.3f, 3f, 0f));
        Child(frame, "Right post", post, steel, new Vector3(5.3f, 3f, 0f));
        Child(frame, "Beam", beam, steel, new Vector3(0f, 6f, 0f));
        // This object is the pivot, level with the beam, so rod and bob swing about it as its
        // children. The bob hangs 4.6 below: 1.4 above the road at rest, and 6 - 4.6 × 0.5 = 3.7
        // at the full 60 degrees.
        var arm = new SceneObject("Pendulum", frame.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        var swing = arm.AddComponent<Spinner>();
        swing.Swing = true;
        swing.Degrees = 60f;
        Child(arm, "Rod", Primitives.Cylinder(0.08f, 4.2f, 6), steel, new Vector3(0f, -2.1f, 0f));
        var bob = Child(arm, "Bob", Primitives.Sphere(0.9f, 12, 8), blue, new Vector3(0f, -4.6f, 0f));

        // The frame stands on the road; its shadow swings along under the bob.
        var bobShadow = frame.AddComponent<BlobShadow>();
        bobShadow.Radius = 1f;
        bobShadow.Follow = bob;
        // The bob's height at the bottom of its swing, 6 - 4.6.
        bobShadow.FullHeight = 1.4f;

        var slab = Primitives.Box(new Vector3(3f, 1.2f, 1f), "Slab");
        // A diagonal across the road: distances 150, 156 and 162 with side offsets -4, 0 and 4.
        for (var i = 0; i < 3; i++)
        {
            At("Slab " + i, 150f + (i * 6f), (i - 1) * 4f, 0.6f).AddComponent<MeshRenderer>().Set(slab, green);
        }
    }

    /// <summary>
    /// The position is relative to the parent. The transform is returned so that a caller can track
    /// the part, as the bob's shadow does.
    /// </summary>
    private static Transform Child(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.AddComponent<MeshRenderer>().Set(mesh, material);
        return o.Transform;
    }

    private static CrowdRun BuildCrowd(PathComponent path, int figures)
    {
        var root = new SceneObject("Crowd");
        var crowd = root.AddComponent<CrowdRun>();
        crowd.Path = path;
        const float spacing = 0.75f;
        // Slightly fewer columns than a square would have, and at most 17 so that the block fits
        // the road: 300 figures give 17.32 × 0.95 = 16.45, rounded up to 17. Larger crowds grow
        // only in length.
        var columns = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(figures) * 0.95f), 1, 17);
        // Rounds up so that a partly filled last row counts: 300 figures in 17 columns make 18
        // rows, the last holding 11.
        var rows = (figures + columns - 1) / columns;
        // The fixed seed gives the same crowd on each run. Every figure takes three draws, two for
        // jitter and one for its stride, so an added draw shifts all that follow.
        var random = new Random(7);
        var cloth = new Material(Color.FromHex("#2F7DE1"), "Crowd cloth");
        var hair = new Material(Color.FromHex("#FFD23F"), "Crowd hair");
        for (var i = 0; i < figures; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var character = CharacterTemplate.Create(root.Transform);
            var jitter = new Vector3((random.NextSingle() - 0.5f) * 0.12f, 0f, (random.NextSingle() - 0.5f) * 0.12f);
            // Centres the block on the crowd's origin, with row 0 in front. With 17 columns x runs
            // from -6 to 6, before a jitter of up to 0.06 either way.
            character.Transform.LocalPosition = new Vector3((column - ((columns - 1) * 0.5f)) * spacing, 0f, (((rows - 1) * 0.5f) - row) * spacing) + jitter;
            var look = character.GetComponent<CharacterLook>()!;
            look.SetMaterial(BodyPartGroup.Cloth, cloth);
            look.SetMaterial(BodyPartGroup.Hair, hair);

            // Out of step on purpose: a whole crowd striding in lockstep looks mechanical.
            var member = character.GetComponent<AnimationBehaviour>()!;
            member.Animator.Play(AnimationData.PlayerRun, 0, random.NextSingle());
            crowd.Add(member);
        }

        // Distance from the centre to the outermost column plus 0.3 for the body: 17 columns give
        // 6.3, just inside the road's half width of 6.5.
        crowd.HalfWidth = ((columns - 1) * spacing * 0.5f) + 0.3f;
        return crowd;
    }

    private static ParticleSystem[] BuildConfetti(Transform crowd)
    {
        // The side cannons stand at x -5.5 and 5.5 and tilt inwards, so their paper falls over the
        // crowd.
        var left = ConfettiFactory.CreateCannon(crowd, new Vector3(-5.5f, 0.5f, 6f), new Vector3(0.35f, 1f, 0.15f), name: "Confetti left");
        var right = ConfettiFactory.CreateCannon(crowd, new Vector3(5.5f, 0.5f, 6f), new Vector3(-0.35f, 1f, 0.15f), name: "Confetti right");
        var middle = ConfettiFactory.CreateCannon(crowd, new Vector3(0f, 0.5f, 8f), new Vector3(0f, 1f, -0.1f), 160, "Confetti middle");
        ParticleSystem[] all = [left, right, middle];
        foreach (var cannon in all)
        {
            // The crowd keeps running while it rains, so the paper travels along with it.
            foreach (var system in cannon.SceneObject.GetComponentsInChildren<ParticleSystem>())
            {
                system.Space = ParticleSpace.Local;
            }
        }

        // Launch is static, so the C key, the button and the greeting need no reference to this
        // launcher.
        var launcher = new SceneObject("Confetti", crowd).AddComponent<ConfettiBehaviour>();
        // Both side cannons share the first batch; the middle one follows in the second.
        launcher.Batches = [new ConfettiBatch([left, right], 0f), new ConfettiBatch([middle], 0.35f)];
        launcher.DelayAfterSequence = 0.5f;
        return all;
    }
}
