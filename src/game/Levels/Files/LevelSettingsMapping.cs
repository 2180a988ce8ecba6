/*
 * Converts a parsed level into the settings tree the level is built from, without checking any
 * values. ToSettings copies the sections across and passes each obstacle through Obstacle, which
 * picks the settings type for its kind and uses Motion to translate a cylinder's movement. Nothing
 * here keeps state, so the result depends on the input alone.
 */
using System.Numerics;

namespace Game.Levels;

/// <summary>Turns a level file into the settings the level builder builds from.</summary>
public static class LevelSettingsMapping
{
    /// <summary>
    /// Only the level itself is checked for null. The lists are turned into arrays here, so the
    /// conversion, including any exception from it, happens during this call and not when the
    /// settings are read. List order is kept.
    /// </summary>
    public static LevelSettings ToSettings(this LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Waypoints are ground points whose second coordinate is forward, so (3, 10) becomes (3,
        // 0, 10). Some names change on the way: Offset becomes Side, Ahead becomes Forward, and
        // the ending camera's Position becomes Offset.
        return new LevelSettings
        {
            Name = level.Name,
            Path = new PathSettings { Waypoints = level.Path.Points.Select(p => new Vector3(p.X, 0f, p.Y)).ToArray(), Width = level.Path.Width },
            Crowd = new CrowdSettings
            {
                Formation = new FormationSettings
                {
                    StartingAgentCount = level.Crowd.StartingAgentCount,
                    StartingRowAgentCount = level.Crowd.StartingRowAgentCount,
                    RowWidth = level.Crowd.RowWidth,
                    RowDepth = level.Crowd.RowDepth,
                },
                Movement = new MovementSettings { MovementSpeed = level.Crowd.MovementSpeed, HorizontalMovementSpeed = level.Crowd.HorizontalMovementSpeed },
                ClothColor = level.Crowd.ClothColor,
                HairColor = level.Crowd.HairColor,
            },
            IdleCharacters = level.IdleCharacters.Select(g => new IdleGroupSettings { Distance = g.Distance, Side = g.Offset, Count = g.Count, Spacing = g.Spacing }).ToArray(),
            Obstacles = level.Obstacles.Select(Obstacle).ToArray(),
            EndPoints = level.EndPoints.Select(e => new EndPointSettings { Side = e.Offset, Forward = e.Ahead }).ToArray(),
            Sky = new SkySettings { Top = level.Sky.Top, Horizon = level.Sky.Horizon, Below = level.Sky.Below },
            EndingCamera = new EndingCameraSettings { Offset = level.EndingCamera.Position, LookAt = level.EndingCamera.LookAt, FieldOfView = level.EndingCamera.FieldOfView },
            Scenery = new ScenerySettings { Road = level.Scenery.Road, Kerb = level.Scenery.Kerb, Pillar = level.Scenery.Pillar, Platform = level.Scenery.Platform },
        };
    }

    private static ObstacleSettings Obstacle(LevelObstacle o)
    {
        // A horizontal cylinder at offset 2 with target -3 gets -5, the distance it must travel;
        // other motions pass the target through unchanged. A standing block shares its type with
        // the onward block, and its speed is forced to 0. The last arm takes every kind not named
        // above it, so a new kind without its own arm becomes a car.
        ObstacleSettings s = o.Kind switch
        {
            LevelObstacleKind.Pendulum => new PendulumSettings
            {
                Angle = o.Angle,
                Invert = o.Invert,
                AnimationDuration = o.AnimationDuration,
                Delay = o.Delay,
                PivotHeight = o.PivotHeight,
            },
            LevelObstacleKind.JaggedCylinder => new JaggedCylinderSettings
            {
                Movement = Motion(o.CylinderMovement),

                // The file gives where across the road the slide goes; the cylinder moves relative to where it stands.
                TargetValue = o.CylinderMovement == LevelCylinderMotion.Horizontal ? o.TargetValue - o.Offset : o.TargetValue,
                RotationAnglePerSecond = o.RotationAnglePerSecond,
                AnimationDuration = o.AnimationDuration,
                Delay = o.Delay,
                Height = o.Height,
                Radius = o.Radius,
                OnwardSpeed = o.CylinderMovement == LevelCylinderMotion.Onward ? o.MovementSpeed : 3f,
            },
            LevelObstacleKind.OnwardBlock => new BlockSettings { Size = o.Size, MovementSpeed = o.MovementSpeed },
            LevelObstacleKind.Block => new BlockSettings { Size = o.Size, MovementSpeed = 0f },
            _ => new CarSettings { MovementSpeed = o.MovementSpeed },
        };
        // The copy keeps the runtime type chosen above, so a pendulum stays a PendulumSettings
        // with its own values while the shared ones are filled in once for all kinds.
        return s with
        {
            Distance = o.Distance,
            Side = o.Offset,
            Yaw = o.Yaw,
            ImpactForce = o.ImpactForce,
            Breakable = o.Breakable,
            BreakingForce = o.BreakingForce,
        };
    }

    /// <summary>
    /// Any motion not listed maps to None, which leaves only the spin.
    /// </summary>
    private static JaggedCylinderMovement Motion(LevelCylinderMotion m) => m switch
    {
        LevelCylinderMotion.Horizontal => JaggedCylinderMovement.Horizontal,
        LevelCylinderMotion.Vertical => JaggedCylinderMovement.Vertical,
        LevelCylinderMotion.Onward => JaggedCylinderMovement.Onward,
        _ => JaggedCylinderMovement.None,
    };
}
