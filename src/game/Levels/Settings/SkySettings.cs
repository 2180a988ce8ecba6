using Engine;

namespace Game.Levels;

/// <summary>The sky gradient and the colour of the void below the raised road (water by default).</summary>
public sealed record SkySettings
{
    public Color Top { get; init; } = Color.FromHex("#3B7BE0");

    public Color Horizon { get; init; } = Color.FromHex("#CDE6FA");

    /// <summary>The colour below the horizon: the water (or void) the road runs over.</summary>
    public Color Below { get; init; } = Color.FromHex("#2A9FD0");
}
