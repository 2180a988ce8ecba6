namespace Game.Levels;

/// <summary>
/// Everything a level is built from, in plain values: the path, the crowd's start, the idle characters, the
/// obstacles, the end points, the sky, the ending camera and the scenery's colours. <see cref="LevelBuilder"/>
/// turns it into a level object tree. Places along the level are given as a distance along the path and a side
/// offset across it (positive to the right of the direction of travel).
/// </summary>
public sealed record LevelSettings
{
    /// <summary>The level's name, used for its root object ("Level_" + name) and in messages.</summary>
    public string Name { get; init; } = "Level";

    public PathSettings Path { get; init; } = new();

    public CrowdSettings Crowd { get; init; } = new();

    /// <summary>Characters standing in the level to be collected, singly or in groups.</summary>
    public IReadOnlyList<IdleGroupSettings> IdleCharacters { get; init; } = [];

    /// <summary>The obstacles, of any of the kinds derived from <see cref="ObstacleSettings"/>.</summary>
    public IReadOnlyList<ObstacleSettings> Obstacles { get; init; } = [];

    /// <summary>Where survivors celebrate at the end; a level needs at least one.</summary>
    public IReadOnlyList<EndPointSettings> EndPoints { get; init; } = [];

    public SkySettings Sky { get; init; } = new();

    public EndingCameraSettings EndingCamera { get; init; } = new();

    public ScenerySettings Scenery { get; init; } = new();
}
