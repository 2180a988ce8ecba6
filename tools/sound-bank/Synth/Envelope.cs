namespace SoundBank.Synth;

/// <summary>Loudness shapes over a note's time, as curves from 0 to 1.</summary>
public static class Envelope
{
    /// <summary>Attack to full in <paramref name="attack"/> s, decay to <paramref name="sustain"/> in
    /// <paramref name="decay"/> s, held until <paramref name="gate"/> s, then released to silence in
    /// <paramref name="release"/> s. A gate that closes early releases from where the level is.</summary>
    public static Curve Adsr(double attack, double decay, double sustain, double release, double gate)
    {
        double Held(double t)
        {
            if (t < attack)
            {
                return t / attack;
            }
            var d = t - attack;
            return d < decay ? 1 - ((1 - sustain) * Ease(d / decay)) : sustain;
        }
        return new Curve(t =>
        {
            if (t < 0)
            {
                return 0;
            }
            if (t < gate)
            {
                return Held(t);
            }
            var r = t - gate;
            return r >= release ? 0 : Held(gate) * Math.Pow(1 - (r / release), 2);
        });
    }

    /// <summary>A struck sound: up in <paramref name="attack"/> s, then falling away to exact silence over
    /// <paramref name="decay"/> s; a higher <paramref name="curve"/> falls faster at first.</summary>
    public static Curve Percussive(double attack, double decay, double curve = 3) =>
        new(t =>
        {
            if (t < 0)
            {
                return 0;
            }
            if (t < attack)
            {
                return t / attack;
            }
            var x = (t - attack) / decay;
            return x >= 1 ? 0 : Math.Pow(1 - x, curve);
        });

    /// <summary>A swell that rises and falls back over <paramref name="seconds"/>, loudest at
    /// <paramref name="peakAt"/> (a fraction of it).</summary>
    public static Curve Swell(double seconds, double peakAt = 0.5) =>
        new(t =>
        {
            if (t <= 0 || t >= seconds)
            {
                return 0;
            }
            var x = t / seconds;
            var y = x < peakAt ? x / peakAt : (1 - x) / (1 - peakAt);
            return Math.Sin(y * Math.PI / 2) * Math.Sin(y * Math.PI / 2);
        });

    // Smooth start and end for the decay stage, so it has no corner.
    private static double Ease(double x) => 1 - Math.Pow(1 - x, 2);
}
