using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweening;

namespace Kestrix.Navigation;

/// <summary>
/// The scale-in and scale-out of popups and overlays, on scaled game time (or real time, for a view that must
/// open while the game's time stands still). A view has at most one of them
/// running: starting one, or stopping, ends the previous without its completion, so a close during the opening
/// (or a second close) reports closed once.
/// </summary>
internal static class ScaleAnimation
{
    public const float ShrunkScale = 0.3f;
    public const float OpeningDuration = 0.3f;
    public const float ClosingDuration = 0.2f;

    private static readonly ConditionalWeakTable<Transform, Tween> Running = [];

    /// <summary>From <see cref="ShrunkScale"/> to full size in <see cref="OpeningDuration"/>, overshooting a little (ease out-back).</summary>
    public static void Grow(Transform transform, Action onComplete, bool realTime = false)
    {
        Stop(transform);
        transform.LocalScale = new Vector3(ShrunkScale);
        Play(transform, transform.ScaleTo(1f, OpeningDuration).WithEase(Easing.OutBack), onComplete, realTime);
    }

    /// <summary>From the current scale to <see cref="ShrunkScale"/> in <see cref="ClosingDuration"/>, pulling back first (ease in-back).</summary>
    public static void Shrink(Transform transform, Action onComplete, bool realTime = false)
    {
        Stop(transform);
        Play(transform, transform.ScaleTo(ShrunkScale, ClosingDuration).WithEase(Easing.InBack), onComplete, realTime);
    }

    /// <summary>Stops the running scale animation of <paramref name="transform"/> without completing it.</summary>
    public static void Stop(Transform transform)
    {
        if (Running.TryGetValue(transform, out var tween))
        {
            Running.Remove(transform);
            tween.Stop();
        }
    }

    private static void Play(Transform transform, Tween tween, Action onComplete, bool realTime)
    {
        if (realTime)
        {
            tween.UseRealTime();
        }

        Running.AddOrUpdate(transform, tween);
        tween.WhenCompleted(() =>
        {
            if (Running.TryGetValue(transform, out var current) && ReferenceEquals(current, tween))
            {
                Running.Remove(transform);
            }

            onComplete();
        });
    }
}
