namespace Engine;

/// <summary>
/// The engine's uniform random source. Seeded from the clock unless <see cref="Seed"/> is called;
/// tests seed it so that every draw is repeatable. The current engine context's (see <see cref="Hosting.EngineContext.Random"/>).
/// </summary>
public static class Rand
{
    private static Random Source => Hosting.EngineContext.Current.Random;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => Hosting.EngineContext.Current.Random = new Random(seed);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)Source.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);
}
