namespace Game.Levels;

/// <summary>An end point on the end platform, placed from the path's end: <see cref="Forward"/> beyond it, <see cref="Side"/> across; it faces along the path.</summary>
public sealed record EndPointSettings
{
    public float Side { get; init; }

    /// <summary>Distance beyond the path's end; 3 by default (a dancer's target lies 2 further on).</summary>
    public float Forward { get; init; } = 3f;
}
