using Engine;

namespace Game.Levels;

/// <summary>The sky's gradient and the colour below the horizon (the water the raised road runs over).</summary>
public sealed record LevelSky(Color Top, Color Horizon, Color Below);
