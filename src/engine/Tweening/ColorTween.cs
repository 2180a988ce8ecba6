namespace Engine.Tweening;

internal sealed class ColorTween(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(target, getter, setter, end, duration)
{
    private protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    private protected override Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    private protected override Color Interpolate(Color start, Color change, float k) =>
        new(start.R + (change.R * k), start.G + (change.G * k), start.B + (change.B * k), start.A + (change.A * k));

    // Channels are fractions of 1, so whole units would be only black or white: snapping leaves colours alone.
    private protected override Color Round(Color value) => value;
}
