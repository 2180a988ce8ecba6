using Engine;

namespace Game;

/// <summary>Colour helpers.</summary>
public static partial class ColorExtensions
{
    /// <summary>The colour with its red, green and blue kept and the given alpha.</summary>
    public static Color Alpha(this Color color, float alpha) => color with { A = alpha };
}
