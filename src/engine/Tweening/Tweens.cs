using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Free value tweens and the queries by target, for the current world. Tweens of transforms are in
/// <see cref="TransformTweens"/>; sequences are created with <c>new TweenSequence()</c>.
/// </summary>
public static class Tweens
{
    /// <summary>The tween engine of the current world, installed if it has none.</summary>
    /// <exception cref="InvalidOperationException">No world exists, or its tween system is something else.</exception>
    public static TweenEngine Engine => TweenEngine.For(World.Current);

    /// <summary>Tweens a float read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="end"/>.</summary>
    /// <exception cref="ArgumentNullException">A delegate is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="duration"/> is negative or not finite.</exception>
    public static ValueTween<float> Float(Func<float> getter, Action<float> setter, float end, float duration) =>
        new FloatTween(null, getter, setter, end, duration);

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, passing each value to <paramref name="onValue"/>.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return new FloatTween(null, () => from, onValue, to, duration);
    }

    /// <summary>Tweens an integer; values between whole numbers are rounded half away from zero.</summary>
    public static ValueTween<int> Int(Func<int> getter, Action<int> setter, int end, float duration) =>
        new IntTween(null, getter, setter, end, duration);

    /// <summary>Tweens an integer from <paramref name="from"/> to <paramref name="to"/>, passing each value to <paramref name="onValue"/>.</summary>
    public static ValueTween<int> Int(int from, int to, float duration, Action<int> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return new IntTween(null, () => from, onValue, to, duration);
    }

    /// <summary>Tweens a 2D vector read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="end"/>, component by component.</summary>
    public static ValueTween<Vector2> Vector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new Vector2Tween(null, getter, setter, end, duration);

    /// <summary>Tweens a 3D vector read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="end"/>, component by component.</summary>
    public static ValueTween<Vector3> Vector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new Vector3Tween(null, getter, setter, end, duration);

    /// <summary>Tweens a colour read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="end"/>, channel by channel.</summary>
    public static ValueTween<Color> Color(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ColorTween(null, getter, setter, end, duration);

    /// <summary>Stops every tween of the current world whose target is <paramref name="target"/>; returns how many.</summary>
    /// <param name="target">The target object (a transform, a UI element, or what was given to <see cref="TweenSettings.BindTo"/>).</param>
    /// <param name="complete">Jump to the end state and run the completion callbacks first.</param>
    public static int StopTweensOf(object target, bool complete = false) =>
        World.HasCurrent && World.Current.TweenSystem is TweenEngine e ? e.StopTweensOf(target, complete) : 0;

    /// <summary>True while a tween of the current world with this target waits for its delay or runs.</summary>
    public static bool HasTweens(object target) =>
        World.HasCurrent && World.Current.TweenSystem is TweenEngine e && e.HasTweens(target);

    internal static ValueTween<float> Float(object target, Func<float> getter, Action<float> setter, float end, float duration) =>
        new FloatTween(target, getter, setter, end, duration);

    internal static ValueTween<Vector2> Vector2(object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new Vector2Tween(target, getter, setter, end, duration);

    internal static ValueTween<Vector3> Vector3(object target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new Vector3Tween(target, getter, setter, end, duration);

    internal static ValueTween<Color> Color(object target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ColorTween(target, getter, setter, end, duration);
}
