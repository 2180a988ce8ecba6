using Engine;

namespace Game.Levels;

/// <summary>The sky's gradient and the far ground under the horizon.</summary>
public sealed record LevelSky(Color Top, Color Horizon, Color Ground);
