/*
 * Copies a parsed level file, field by field, into a new settings object, changing names and
 * shapes where the two sides differ but checking no ranges and filling in no defaults.
 */
using System.Numerics;

namespace Game.Levels;

/// <summary>Turns a level file into the settings the level builder builds from.</summary>
public static class LevelSettingsMapping
{
    /// <summary>
    /// Only a null level is refused here; numbers pass through as they stand, so positions and
    /// limits have to be checked beforehand, as LevelValidator.Check does.
    /// </summary>
    public static LevelSettings ToSettings(this LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // Road points gain a zero height, and their second number becomes z: (3, 20) turns into
        // (3, 0, 20). Names shift too: a group's or end point's Offset becomes Side, Ahead becomes
        // Forward, and the ending camera's Position becomes Offset. Obstacles are handed over
        // unconverted, while the other lists are built as new arrays in file order.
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
            Obstacles = level.Obstacles,
            EndPoints = level.EndPoints.Select(e => new EndPointSettings { Side = e.Offset, Forward = e.Ahead }).ToArray(),
            Sky = new SkySettings { Top = level.Sky.Top, Horizon = level.Sky.Horizon, Below = level.Sky.Below },
            EndingCamera = new EndingCameraSettings { Offset = level.EndingCamera.Position, LookAt = level.EndingCamera.LookAt, FieldOfView = level.EndingCamera.FieldOfView },
            Scenery = new ScenerySettings { Road = level.Scenery.Road, Kerb = level.Scenery.Kerb, Pillar = level.Scenery.Pillar, Platform = level.Scenery.Platform },
        };
    }
}
