/*
 * Passes a valid field of view through unchanged, so a setter can check and assign in one
 * expression.
 */
namespace Engine.Rendering;

/// <summary>
/// NaN fails both comparisons, so it throws too.
/// </summary>
internal static class LensChecks
{
    /// <exception cref="ArgumentOutOfRangeException">Not strictly between 0 and 180 degrees.</exception>
    public static float FieldOfView(float degrees) => degrees is > 0f and < 180f
        ? degrees
        : throw new ArgumentOutOfRangeException("value", degrees, "The field of view lies strictly between 0 and 180 degrees.");
}
