using System.Numerics;

namespace Game.Levels;

/// <summary>
/// The built-in demonstration level: a road that bends left and right before a long straight, groups of idle
/// characters to collect, one of each obstacle (pendulum, jagged cylinders sliding, rising, spinning and coming
/// on, a breakable block, a moving block, a car behind the crowd) and five end points.
/// </summary>
public static class DemoLevel
{
    /// <summary>The level's settings; <paramref name="startingCrowd"/> characters start in the crowd.</summary>
    public static LevelSettings Create(int startingCrowd = 5) => new()
    {
        Name = "Demo",
        Path = new PathSettings
        {
            Waypoints = [new(0f, 0f, 0f), new(0f, 0f, 25f), new(7f, 0f, 55f), new(0f, 0f, 85f), new(0f, 0f, 105f), new(0f, 0f, 230f)],
            Width = 8f,
        },
        Crowd = new CrowdSettings
        {
            Formation = new FormationSettings { StartingRowAgentCount = 3, StartingAgentCount = startingCrowd, RowWidth = 0.8f, RowDepth = -0.8f },
            Movement = new MovementSettings { MovementSpeed = 9f, HorizontalMovementSpeed = -1.2f },
        },
        IdleCharacters =
        [
            new IdleGroupSettings { Distance = 11f, Side = 0f, Count = 4 },
            new IdleGroupSettings { Distance = 40f, Side = -1.5f, Count = 6 },
            new IdleGroupSettings { Distance = 70f, Side = 1.5f, Count = 8 },
            new IdleGroupSettings { Distance = 108f, Side = -1f, Count = 10 },
            new IdleGroupSettings { Distance = 168f, Side = 0f, Count = 12 },
        ],
        Obstacles =
        [
            new PendulumSettings { Distance = 24f, Angle = 140f, AnimationDuration = 1.6f, ImpactForce = 90f },
            new JaggedCylinderSettings { Distance = 55f, Side = -2.6f, Movement = JaggedCylinderMovement.Horizontal, TargetValue = 5.2f, AnimationDuration = 1.8f },
            new JaggedCylinderSettings { Distance = 90f, Side = 1.8f, Movement = JaggedCylinderMovement.Vertical, TargetValue = 3f, AnimationDuration = 1f, Delay = 0.5f },
            new CarSettings { Distance = 112f, Side = 2.4f, MovementSpeed = 24f, ImpactForce = 110f },
            new BlockSettings { Distance = 140f, Side = -2.4f },
            new JaggedCylinderSettings { Distance = 135f, Side = 2.6f, Movement = JaggedCylinderMovement.None, RotationAnglePerSecond = 240f },
            new BlockSettings { Distance = 152f, Side = 2.4f },
            new JaggedCylinderSettings { Distance = 215f, Side = -2.6f, Yaw = 180f, Movement = JaggedCylinderMovement.Onward, OnwardSpeed = 2f },
            new BlockSettings { Distance = 225f, Side = 2.6f, Yaw = 180f, MovementSpeed = 2f, Breakable = false },
        ],
        EndPoints =
        [
            new EndPointSettings { Side = -3f }, new EndPointSettings { Side = -1.5f }, new EndPointSettings { Side = 0f },
            new EndPointSettings { Side = 1.5f }, new EndPointSettings { Side = 3f },
        ],
        EndingCamera = new EndingCameraSettings { Offset = new Vector3(0f, 9f, -7f), LookAt = new Vector3(0f, 1f, 6f), FieldOfView = 58f },
    };
}
