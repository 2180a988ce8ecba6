namespace Game;

/// <summary>Number helpers.</summary>
public static class NumberExtensions
{
    /// <summary>Clamps between two edges given in either order.</summary>
    public static float Clamp(this float value, float edge1, float edge2)
    {
        var lower = edge1 < edge2 ? edge1 : edge2;
        var upper = edge1 < edge2 ? edge2 : edge1;
        if (value < lower)
        {
            return lower;
        }

        return value > upper ? upper : value;
    }
}
