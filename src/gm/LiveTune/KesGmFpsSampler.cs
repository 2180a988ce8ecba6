using System.Collections;
using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

/// <summary>
/// Measures the frame rate the device really achieves: takes instantaneous readings at a fixed real-time rate,
/// drops those more than one standard deviation from their mean, and reports the mean of the rest.
/// </summary>
public class KesGmFpsSampler
{
    private readonly List<float> _snapshots = [];

    /// <summary>Creates a sampler with no readings.</summary>
    public KesGmFpsSampler()
    {
        Log = new KesLog(nameof(KesGmFpsSampler), DebugLevels.Info);
    }

    /// <summary>The sampler's logger ("KesGmFpsSampler", level Info).</summary>
    public KesLog Log { get; }

    /// <summary>
    /// Takes <paramref name="sampleCount"/> readings at <paramref name="sampleRate"/> per second and calls
    /// <paramref name="onComplete"/> with their filtered mean. While a sampling runs, a second one is refused by the
    /// keyed-routine rule and the running one refills the cleared readings with its own target and callback.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The count or the rate is not positive: a mean of no readings does not exist.</exception>
    public void TakeSample(int sampleCount, int sampleRate, Action<float> onComplete)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentNullException.ThrowIfNull(onComplete);
        _snapshots.Clear();
        CoroutineController.StartCoroutine(FpsSampler(sampleCount, sampleRate, onComplete));
    }

    /// <summary>The sampling routine: each reading is the rate of the single frame in which its wait ended.</summary>
    public IEnumerator FpsSampler(int targetSampleCount, int sampleRate, Action<float> onComplete)
    {
        while (_snapshots.Count < targetSampleCount)
        {
            yield return Wait.RealSeconds(1f / sampleRate);
            var frame = GameTime.RealDelta;
            if (frame > 0f)
            {
                _snapshots.Add(1f / frame);
            }
        }

        var kept = SkipOutliers(_snapshots, 1, x => x).ToList();

        // Rounding can in principle leave no reading within the limit; the plain mean is then the honest answer.
        onComplete(kept.Count > 0 ? kept.Average() : _snapshots.Average());
    }

    /// <summary>The population standard deviation of the selected values.</summary>
    /// <exception cref="ArgumentException">The sequence is empty: it has no mean.</exception>
    public static double StandardDeviation<T>(IEnumerable<T> enumerable, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        ArgumentNullException.ThrowIfNull(selector);
        var values = enumerable as T[] ?? enumerable.ToArray();
        return StandardDeviation(values, selector, Mean(values, selector));
    }

    /// <summary>
    /// The values whose selected number lies within <paramref name="k"/> standard deviations of the mean, in input
    /// order; a value exactly at the limit survives. The input is read when the first element is asked for.
    /// </summary>
    /// <exception cref="ArgumentException">The sequence is empty (raised when enumerated).</exception>
    public static IEnumerable<T> SkipOutliers<T>(IEnumerable<T> enumerable, double k, Func<T, double> selector)
    {
        ArgumentNullException.ThrowIfNull(enumerable);
        ArgumentNullException.ThrowIfNull(selector);
        return Filter(enumerable, k, selector);
    }

    private static IEnumerable<T> Filter<T>(IEnumerable<T> enumerable, double k, Func<T, double> selector)
    {
        var values = enumerable as T[] ?? enumerable.ToArray();
        var mean = Mean(values, selector);
        var delta = StandardDeviation(values, selector, mean) * k;
        foreach (var x in values)
        {
            if (Math.Abs(selector(x) - mean) <= delta)
            {
                yield return x;
            }
        }
    }

    private static double Mean<T>(T[] values, Func<T, double> selector)
    {
        if (values.Length == 0)
        {
            throw new ArgumentException("An empty sequence has no mean.", nameof(values));
        }

        var sum = 0.0;
        foreach (var x in values)
        {
            sum += selector(x);
        }

        return sum / values.Length;
    }

    private static double StandardDeviation<T>(T[] values, Func<T, double> selector, double mean)
    {
        var sum = 0.0;
        foreach (var x in values)
        {
            var d = selector(x) - mean;
            sum += d * d;
        }

        return Math.Sqrt(sum / values.Length);
    }
}
