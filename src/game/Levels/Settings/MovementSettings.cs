namespace Game.Levels;

/// <summary>The values of the crowd's <see cref="MovementBehaviour"/>.</summary>
public sealed record MovementSettings
{
    /// <summary>Forward speed in path units per second; 9 by default.</summary>
    public float MovementSpeed { get; init; } = 9f;

    /// <summary>Sideways shift per drag pixel and second; −1.2 by default (negative: the crowd follows the finger).</summary>
    public float HorizontalMovementSpeed { get; init; } = -1.2f;
}
