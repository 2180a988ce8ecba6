namespace Game.Levels;

/// <summary>A level as its file describes it: a plain record that building a level reads, never changed.</summary>
/// <param name="Name">The level's name (its file name without ".json").</param>
/// <param name="Title">What the level is called on screen.</param>
/// <param name="Sky">The sky's colours.</param>
/// <param name="Scenery">The colours of the road and the end platform.</param>
/// <param name="Path">The road.</param>
/// <param name="Crowd">The player's crowd at the start.</param>
/// <param name="IdleCharacters">Characters waiting to be collected.</param>
/// <param name="Obstacles">Everything that knocks characters out.</param>
/// <param name="EndPoints">Where survivors celebrate; at least one.</param>
/// <param name="EndingCamera">The shot at the finish.</param>
/// <param name="Teaching">A teaching level: one who never steers loses some of the crowd but wins.</param>
public sealed record LevelFile(
    string Name,
    string Title,
    LevelSky Sky,
    LevelScenery Scenery,
    LevelPath Path,
    LevelCrowd Crowd,
    IReadOnlyList<LevelIdleGroup> IdleCharacters,
    IReadOnlyList<ObstacleSettings> Obstacles,
    IReadOnlyList<LevelEndPoint> EndPoints,
    LevelEndingCamera EndingCamera,
    bool Teaching = false);
