namespace SoundBank.Synth;

/// <summary>A value that changes over a sound's time in seconds: a pitch, a cut-off or a level.</summary>
public sealed class Curve
{
    private readonly Func<double, double> _at;

    public Curve(Func<double, double> at, bool constant = false)
    {
        _at = at;
        IsConstant = constant;
    }

    /// <summary>True when the value never changes, so a filter computes its coefficients once.</summary>
    public bool IsConstant { get; }

    public double At(double seconds) => _at(seconds);

    public static implicit operator Curve(double value) => new(_ => value, constant: true);

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/> in equal
    /// ratios (the way pitch is heard), then held.</summary>
    public static Curve Sweep(double from, double to, double seconds) =>
        new(t => from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1)));

    /// <summary>Through the points (time, value) in equal ratios, held before the first and after the last.</summary>
    public static Curve Glide(params (double Seconds, double Value)[] points) =>
        new(t => Between(points, t, (a, b, x) => a * Math.Pow(b / a, x)));

    /// <summary>Through the points (time, value) in straight lines, held before the first and after the last.</summary>
    public static Curve Line(params (double Seconds, double Value)[] points) =>
        new(t => Between(points, t, (a, b, x) => a + ((b - a) * x)));

    /// <summary>A pitch wobbling by <paramref name="cents"/> around <paramref name="frequency"/>, fading in over
    /// <paramref name="delay"/> seconds as a singer's would.</summary>
    public static Curve Vibrato(double frequency, double rate, double cents, double delay = 0) =>
        new(t =>
        {
            var depth = delay > 0 ? Math.Clamp(t / delay, 0, 1) : 1;
            return frequency * Math.Pow(2, depth * cents / 1200 * Math.Sin(2 * Math.PI * rate * t));
        });

    private static double Between((double Seconds, double Value)[] points, double t, Func<double, double, double, double> mix)
    {
        if (t <= points[0].Seconds)
        {
            return points[0].Value;
        }
        for (var i = 1; i < points.Length; i++)
        {
            if (t <= points[i].Seconds)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                return mix(v0, v1, (t - t0) / (t1 - t0));
            }
        }
        return points[^1].Value;
    }
}
