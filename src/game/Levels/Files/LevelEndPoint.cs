namespace Game.Levels;

/// <summary>A place past the path's end where a survivor celebrates, relative to the path's end.</summary>
/// <param name="Offset">Sideways, along the end's right axis (positive: right).</param>
/// <param name="Ahead">Forward beyond the end of the path.</param>
public sealed record LevelEndPoint(float Offset, float Ahead);
