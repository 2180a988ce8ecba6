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
            Waypoints = [new(0f, 0f, 0f), new(0f, 0f, 25f), new(7f, 0f, 55f), new(0f, 0f, 85f), new(0f, 0f, 230f)],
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
            new IdleGroupSettings { Distance = 165f, Side = -1.2f, Count = 12 },
        ],
        Obstacles =
        [
            new PendulumSettings { Distance = 24f, Angle = 140f, AnimationDuration = 1.6f },
            new JaggedCylinderSettings { Distance = 55f, Side = -2.6f, Movement = JaggedCylinderMovement.Horizontal, TargetValue = 5.2f, AnimationDuration = 1.8f },
            new JaggedCylinderSettings { Distance = 90f, Side = 1.8f, Movement = JaggedCylinderMovement.Vertical, TargetValue = 3f, AnimationDuration = 1f, Delay = 0.5f },
            new CarSettings { Distance = 98f, Side = 2.3f, MovementSpeed = 24f },
            new BlockSettings { Distance = 122f, Side = -2.2f },
            new JaggedCylinderSettings { Distance = 135f, Side = 2.6f, Movement = JaggedCylinderMovement.None, RotationAnglePerSecond = 240f },
            new BlockSettings { Distance = 150f, Side = 2.3f },
            new JaggedCylinderSettings { Distance = 200f, Side = -2.2f, Yaw = 180f, Movement = JaggedCylinderMovement.Onward, OnwardSpeed = 3f },
            new BlockSettings { Distance = 214f, Side = 2.2f, Yaw = 180f, MovementSpeed = 2.5f, Breakable = false },
        ],
        EndPoints =
        [
            new EndPointSettings { Side = -3f }, new EndPointSettings { Side = -1.5f }, new EndPointSettings { Side = 0f },
            new EndPointSettings { Side = 1.5f }, new EndPointSettings { Side = 3f },
        ],
        EndingCamera = new EndingCameraSettings { Offset = new Vector3(0f, 4.5f, 15f), LookAt = new Vector3(0f, 1f, 4f) },
    };
}
