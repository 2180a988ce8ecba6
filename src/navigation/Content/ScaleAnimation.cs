using System.Collections;
using System.Numerics;
using Engine;
using Kestrix.Foundation;

namespace Kestrix.Navigation;

/// <summary>The scale-in and scale-out of popups and overlays, on scaled game time.</summary>
internal static class ScaleAnimation
{
    public const float ShrunkScale = 0.3f;
    public const float OpeningDuration = 0.3f;
    public const float ClosingDuration = 0.2f;

    private static readonly Dictionary<Transform, Routine> Running = [];

    /// <summary>From <see cref="ShrunkScale"/> to full size in <see cref="OpeningDuration"/>, easing out past the end and back.</summary>
    public static void Grow(Transform transform, Action onComplete)
    {
        transform.LocalScale = new Vector3(ShrunkScale);
        Play(transform, 1f, OpeningDuration, onComplete);
    }

    /// <summary>From the current scale to <see cref="ShrunkScale"/> in <see cref="ClosingDuration"/>, pulling back before it goes.</summary>
    public static void Shrink(Transform transform, Action onComplete) => Play(transform, ShrunkScale, ClosingDuration, onComplete);

    /// <summary>Stops a running scale animation of <paramref name="transform"/> without completing it.</summary>
    public static void Stop(Transform transform)
    {
        if (Running.Remove(transform, out var routine))
        {
            World.Current.Routines.Stop(routine);
        }
    }

    private static void Play(Transform transform, float target, float duration, Action onComplete)
    {
        Stop(transform);
        Running[transform] = CoroutineWorker.Instance.StartRoutine(Run(transform, target, duration, onComplete));
    }

    private static IEnumerator Run(Transform transform, float target, float duration, Action onComplete)
    {
        var from = transform.LocalScale;
        var elapsed = 0f;
        while (elapsed < duration - 1e-5f)
        {
            yield return null;
            elapsed += World.Current.Time.Delta;
            transform.LocalScale = Vector3.Lerp(from, new Vector3(target), MathF.Min(1f, elapsed / duration));
        }

        Running.Remove(transform);
        onComplete();
    }
}
