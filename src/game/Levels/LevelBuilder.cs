using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Paths;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Levels;

/// <summary>
/// Builds a level object tree from <see cref="LevelSettings"/>: a root with a <see cref="LevelBehaviour"/>, the path
/// with its scenery (a raised road over the water, kerbs, start and finish lines, the end platform with confetti),
/// the player crowd at the path's start, idle characters, obstacles, end points, the ending camera and the
/// container of characters that have left the crowd. Building checks only what cannot be built at all (fewer than
/// two waypoints, a missing list); values that build but cannot be played are refused by
/// <see cref="LevelBehaviour.Initialize"/>, naming the component, the field and the value.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>The resource path of a level's template: "Levels/Level_" + name.</summary>
    public static string TemplatePath(string name) => "Levels/Level_" + name;

    /// <summary>A template that builds the level afresh at every instantiation.</summary>
    public static Template CreateTemplate(LevelSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new Template(TemplatePath(settings.Name), () => BuildTree(settings).SceneObject);
    }

    /// <summary>Builds the level in the current world (active at once) and returns its root component.</summary>
    /// <exception cref="ArgumentException">The settings cannot be built (see the class remarks); the message names the field.</exception>
    public static LevelBehaviour Build(LevelSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return CreateTemplate(settings).Instantiate<LevelBehaviour>();
    }

    private static LevelBehaviour BuildTree(LevelSettings s)
    {
        var world = World.Current;
        GameLayers.Setup(world);

        // The road's top is the physics floor: ragdolls and fragments land on it.
        PhysicsWorld.For(world).CreateGround(0f);

        var root = new SceneObject("Level_" + s.Name);
        var level = root.AddComponent<LevelBehaviour>();
        var path = BuildPath(root.Transform, s.Path);
        level.Path = path;
        level.Skybox = Sky(s.Sky);
        BuildScenery(root.Transform, path, s.Scenery);

        var cloth = new Material(s.Crowd.ClothColor, "Crowd cloth");
        var hair = new Material(s.Crowd.HairColor, "Crowd hair");
        var characters = CrowdCharacter.CreateTemplate(TemplatePath(s.Name) + "/Character", cloth, hair);
        var crowd = BuildCrowd(root.Transform, path, s.Crowd, characters);
        level.PlayerCrowd = crowd;
        BuildIdleCharacters(root.Transform, path, s.IdleCharacters ?? throw Missing(nameof(s.IdleCharacters)), characters, crowd.MovementBehaviour);
        BuildObstacles(root.Transform, path, s.Obstacles ?? throw Missing(nameof(s.Obstacles)));
        level.FinalTargetPointList = BuildEndPoints(root.Transform, path, s.EndPoints ?? throw Missing(nameof(s.EndPoints)));
        level.EndingCamera = BuildEndingCamera(root.Transform, path, s.EndingCamera, crowd);
        level.DeactiveCharacters = new SceneObject("Deactive Characters", root.Transform).Transform;
        return level;
    }

    private static ArgumentException Missing(string field) => new($"LevelSettings.{field} is missing; give an empty list for none.", field);

    private static PathComponent BuildPath(Transform parent, PathSettings s)
    {
        var points = s.Waypoints ?? throw new ArgumentException("PathSettings.Waypoints is missing.", nameof(s));
        var o = new SceneObject("Path", parent);
        var path = o.AddComponent<PathComponent>();
        try
        {
            path.SetWaypoints(points);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException("PathSettings.Waypoints: " + e.Message, nameof(s), e);
        }

        // A wrong width is left for the level's own check, which names the value; the path itself refuses only negatives.
        path.Width = float.IsFinite(s.Width) && s.Width >= 0f ? s.Width : 0f;
        return path;
    }

    private static Material Sky(SkySettings s)
    {
        var sky = Material.Sky(s.Top, s.Horizon, "Level sky");
        sky.GroundColor = s.Below;
        return sky;
    }

    /// <summary>The place at <paramref name="distance"/> along the path, <paramref name="side"/> to its right, on the road.</summary>
    private static Vector3 At(PathComponent path, float distance, float side)
    {
        var p = path.GetPositionAtDistance(distance) + (path.GetRightAtDistance(distance) * side);
        return p with { Y = 0f };
    }

    private static Quaternion Heading(PathComponent path, float distance, float yaw = 0f)
    {
        var f = path.GetTangentAtDistance(distance);
        var degrees = (MathF.Atan2(f.X, f.Z) * (180f / MathF.PI)) + yaw;
        return MathUtil.Euler(0f, degrees, 0f);
    }

    private static PlayerController BuildCrowd(Transform parent, PathComponent path, CrowdSettings s, Template characters)
    {
        var o = new SceneObject("Crowd", parent);
        o.Transform.Position = At(path, 0f, 0f);
        var formation = o.AddComponent<FormationController>();
        formation.StartingRowAgentCount = s.Formation.StartingRowAgentCount;
        formation.StartingAgentCount = s.Formation.StartingAgentCount;
        formation.RowWidth = s.Formation.RowWidth;
        formation.RowDepth = s.Formation.RowDepth;
        formation.CharacterTemplate = characters;
        var movement = o.AddComponent<MovementBehaviour>();
        movement.MovementSpeed = s.Movement.MovementSpeed;
        movement.HorizontalMovementSpeed = s.Movement.HorizontalMovementSpeed;
        var sync = new SceneObject("SyncAnim", o.Transform).AddComponent<Animator>();
        sync.StateMachine = CharacterAnimations.Machine;
        sync.Play(AnimationData.PlayerDance);
        var player = o.AddComponent<PlayerController>();
        player.MovementComponent = movement;
        player.FormationComponent = formation;
        player.SyncAnimator = sync;
        return player;
    }

    private static void BuildIdleCharacters(Transform parent, PathComponent path, IReadOnlyList<IdleGroupSettings> groups, Template characters, MovementBehaviour crowd)
    {
        var holder = new SceneObject("Idle Characters", parent);
        var waker = holder.AddComponent<IdleCharacterWaker>();
        waker.Crowd = crowd;
        var placed = new List<(float Distance, Vector3 Position, Quaternion Rotation, string Name)>();
        foreach (var g in groups)
        {
            var centre = At(path, g.Distance, g.Side);
            var facing = Heading(path, g.Distance, 180f);
            var along = path.GetTangentAtDistance(g.Distance);
            for (var i = 0; i < g.Count; i++)
            {
                var offset = ClusterOffset(i, g.Spacing);
                placed.Add((g.Distance + Vector3.Dot(offset, along), centre + offset, facing, "Idle " + placed.Count));
            }
        }

        // Nearest first: the first ones are built with the level, the far rest by the waker in the first frames.
        var order = placed.Count > IdleCharacterWaker.BuiltAtLoad ? [.. placed.OrderBy(p => p.Distance)] : placed;
        for (var i = 0; i < order.Count; i++)
        {
            var (distance, position, rotation, name) = order[i];
            if (i >= IdleCharacterWaker.BuiltAtLoad)
            {
                waker.AddLater(characters, distance, position, rotation, name);
                continue;
            }

            var c = characters.Instantiate(holder.Transform);
            c.Name = name;
            c.Transform.SetPositionAndRotation(position, rotation);
            waker.Add(c.GetComponent<CharacterBehaviour>()!, distance);
        }
    }

    // A sunflower spiral: any number of characters packed round a centre, neighbours about one spacing apart.
    internal static Vector3 ClusterOffset(int i, float spacing)
    {
        if (i == 0)
        {
            return Vector3.Zero;
        }

        var r = spacing * 0.62f * MathF.Sqrt(i + 0.5f) * 1.2f;
        var a = i * 2.39996f;
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }

    private static Transform[] BuildEndPoints(Transform parent, PathComponent path, IReadOnlyList<EndPointSettings> points)
    {
        var holder = new SceneObject("End Points", parent);
        var end = path.Length;
        var forward = path.GetTangentAtDistance(end) with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var right = path.GetRightAtDistance(end);
        var result = new Transform[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var o = new SceneObject("End Point " + i, holder.Transform);
            o.Transform.SetPositionAndRotation(At(path, end, 0f) + (forward * points[i].Forward) + (right * points[i].Side), Heading(path, end));
            result[i] = o.Transform;
        }

        return result;
    }

    private static VirtualCamera BuildEndingCamera(Transform parent, PathComponent path, EndingCameraSettings s, PlayerController crowd)
    {
        var end = path.Length;
        var frame = Matrix4x4.CreateFromQuaternion(Heading(path, end)) * Matrix4x4.CreateTranslation(At(path, end, 0f));
        var o = new SceneObject("Ending Camera", parent);
        o.Transform.Position = Vector3.Transform(s.Offset, frame);
        o.Transform.LookAt(Vector3.Transform(s.LookAt, frame));
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = 30;
        cam.FieldOfView = float.IsFinite(s.FieldOfView) && s.FieldOfView is > 1f and < 179f ? s.FieldOfView : 50f;
        var framing = o.AddComponent<SurvivorFraming>();
        framing.Crowd = crowd;
        framing.Shot = cam;
        framing.LookAt = Vector3.Transform(s.LookAt, frame);
        return cam;
    }
}
