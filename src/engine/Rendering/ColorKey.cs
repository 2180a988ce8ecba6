namespace Engine.Rendering;

/// <summary>A colour at a time in [0, 1] of a <see cref="ColorGradient"/>.</summary>
public readonly record struct ColorKey(float Time, Color Color);
