namespace SoundBank.Synth;

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>
/// A mono buffer at the bank's rate. Sources make one (a tone, noise), and each step changes it in place and hands it
/// back, so a recipe reads from top to bottom: <c>Sound.Tone(...).Shape(...).LowPass(...)</c>.
/// </summary>
public sealed class Sound
{
    public const int Rate = 44100;

    public Sound(int length) => Samples = new float[length];

    public float[] Samples { get; private set; }

    public int Length => Samples.Length;

    public double Seconds => Samples.Length / (double)Rate;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    public static Sound Silence(double seconds) => new(ToSamples(seconds));

    /// <summary>An oscillator following <paramref name="pitch"/> (Hz), starting at zero and rising (sine, triangle).
    /// Square and saw are band-limited at their jumps, so high notes do not fold back into noise;
    /// <paramref name="phase"/> is where the cycle starts (0–1).</summary>
    public static Sound Tone(Wave wave, double seconds, Curve pitch, double phase = 0)
    {
        var sound = Silence(seconds);
        var s = sound.Samples;
        var p = phase - Math.Floor(phase);
        for (var i = 0; i < s.Length; i++)
        {
            var dt = pitch.At(i / (double)Rate) / Rate;
            double v;
            switch (wave)
            {
                case Wave.Sine:
                    v = Math.Sin(2 * Math.PI * p);
                    break;
                case Wave.Saw:
                    v = (2 * p) - 1 - Blep(p, dt);
                    break;
                case Wave.Square:
                    v = SquareAt(p, dt);
                    break;
                default:
                    // Its overtones fall fast enough that the plain shape does not fold back audibly.
                    var q = p + 0.75;
                    v = (4 * Math.Abs(q - Math.Floor(q) - 0.5)) - 1;
                    break;
            }
            s[i] = (float)v;
            p += dt;
            p -= Math.Floor(p);
        }
        return sound;
    }

    /// <summary>White noise from a fixed seed: the same seed always gives the same samples.</summary>
    public static Sound Noise(double seconds, uint seed)
    {
        var sound = Silence(seconds);
        var random = new Noise(seed);
        for (var i = 0; i < sound.Length; i++)
        {
            sound.Samples[i] = random.Next();
        }
        return sound;
    }

    /// <summary>Sums sounds, each starting at its time in seconds.</summary>
    public static Sound Layer(params (double At, Sound Sound)[] parts)
    {
        var length = 0;
        foreach (var (at, part) in parts)
        {
            length = Math.Max(length, ToSamples(at) + part.Length);
        }
        var mix = new Sound(length);
        foreach (var (at, part) in parts)
        {
            mix.Add(part, at);
        }
        return mix;
    }

    /// <summary>Adds <paramref name="other"/> starting at <paramref name="at"/> seconds, growing this one to hold it.</summary>
    public Sound Add(Sound other, double at = 0, double gain = 1) => AddAt(other, ToSamples(at), gain);

    public Sound AddAt(Sound other, int start, double gain = 1)
    {
        if (start + other.Length > Length)
        {
            var grown = Samples;
            Array.Resize(ref grown, start + other.Length);
            Samples = grown;
        }
        for (var i = 0; i < other.Length; i++)
        {
            Samples[start + i] += (float)(other.Samples[i] * gain);
        }
        return this;
    }

    /// <summary>Multiplies by a level over time (an envelope).</summary>
    public Sound Shape(Curve level)
    {
        for (var i = 0; i < Length; i++)
        {
            Samples[i] *= (float)level.At(i / (double)Rate);
        }
        return this;
    }

    public Sound Gain(double factor)
    {
        for (var i = 0; i < Length; i++)
        {
            Samples[i] *= (float)factor;
        }
        return this;
    }

    /// <summary>Loudness pulsing <paramref name="depth"/> (0–1) at <paramref name="rate"/> Hz: a motor's firing,
    /// a grinder's teeth.</summary>
    public Sound Tremolo(double rate, double depth)
    {
        for (var i = 0; i < Length; i++)
        {
            var wobble = 0.5 + (0.5 * Math.Cos(2 * Math.PI * rate * i / Rate));
            Samples[i] *= (float)(1 - (depth * wobble));
        }
        return this;
    }

    /// <summary>Soft saturation: <paramref name="drive"/> above 1 rounds the peaks off and adds grit.</summary>
    public Sound Drive(double drive)
    {
        var norm = Math.Tanh(drive);
        for (var i = 0; i < Length; i++)
        {
            Samples[i] = (float)(Math.Tanh(drive * Samples[i]) / norm);
        }
        return this;
    }

    public Sound LowPass(Curve cutoff, double q = 0.7071) => Filter(Biquad.Kind.LowPass, cutoff, q);

    public Sound HighPass(Curve cutoff, double q = 0.7071) => Filter(Biquad.Kind.HighPass, cutoff, q);

    public Sound BandPass(Curve centre, double q = 1) => Filter(Biquad.Kind.BandPass, centre, q);

    /// <summary>A gentle one-pole low-pass (6 dB an octave): softens without ringing.</summary>
    public Sound Soften(double cutoff)
    {
        var a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        var y = 0.0;
        for (var i = 0; i < Length; i++)
        {
            y = ((1 - a) * Samples[i]) + (a * y);
            Samples[i] = (float)y;
        }
        return this;
    }

    /// <summary>A one-pole high-pass: takes the offset and rumble below <paramref name="cutoff"/> away.</summary>
    public Sound BlockLow(double cutoff)
    {
        var a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double x1 = 0, y = 0;
        for (var i = 0; i < Length; i++)
        {
            y = a * (y + Samples[i] - x1);
            x1 = Samples[i];
            Samples[i] = (float)y;
        }
        return this;
    }

    /// <summary>Cuts or pads to <paramref name="seconds"/>.</summary>
    public Sound Trim(double seconds) => TrimTo(ToSamples(seconds));

    public Sound TrimTo(int length)
    {
        var s = Samples;
        Array.Resize(ref s, length);
        Samples = s;
        return this;
    }

    /// <summary>Subtracts the mean, so the sound has no offset from zero.</summary>
    public Sound RemoveOffset()
    {
        if (Length == 0)
        {
            return this;
        }
        var sum = 0.0;
        foreach (var v in Samples)
        {
            sum += v;
        }
        var mean = (float)(sum / Length);
        for (var i = 0; i < Length; i++)
        {
            Samples[i] -= mean;
        }
        return this;
    }

    /// <summary>Scales so the highest peak is <paramref name="peak"/> (1 is full scale).</summary>
    public Sound Normalize(double peak)
    {
        var max = Peak();
        return max > 0 ? Gain(peak / max) : this;
    }

    public double Peak()
    {
        var max = 0.0;
        foreach (var v in Samples)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        return max;
    }

    /// <summary>Linear fades at both ends, in seconds, so a one-shot starts and stops without a click. With
    /// <paramref name="centre"/> the sound's mean is taken away under the same fades, so it ends with no offset and
    /// its ends still at zero (fading a sound that starts loud, a thump, moves its mean).</summary>
    public Sound Fade(double fadeIn, double fadeOut, bool centre = false)
    {
        var n = Math.Min(ToSamples(fadeIn), Length);
        var m = Math.Min(ToSamples(fadeOut), Length);
        double Window(int i) => Math.Min(i < n ? i / (double)n : 1, Length - 1 - i < m ? (Length - 1 - i) / (double)m : 1);
        double sum = 0, weight = 0;
        for (var i = 0; i < Length; i++)
        {
            var w = Window(i);
            Samples[i] *= (float)w;
            sum += Samples[i];
            weight += w;
        }
        if (centre && weight > 0)
        {
            var offset = sum / weight;
            for (var i = 0; i < Length; i++)
            {
                Samples[i] -= (float)(offset * Window(i));
            }
        }
        return this;
    }

    /// <summary>Folds everything past <paramref name="loopLength"/> samples back onto the start, as it would sound
    /// when the loop plays again: note tails ring on across the seam and the loop repeats without a break.</summary>
    public Sound WrapAt(int loopLength)
    {
        for (var i = loopLength; i < Length; i++)
        {
            Samples[i % loopLength] += Samples[i];
        }
        return TrimTo(loopLength);
    }

    /// <summary>Makes a loop of <paramref name="loopLength"/> samples from a sound at least
    /// <paramref name="fade"/> samples longer: its start fades in while what would follow the end fades out, so the
    /// last sample leads straight into the first. For steady sounds (a motor) with no notes to wrap.</summary>
    public Sound CrossfadeLoop(int loopLength, int fade)
    {
        if (Length < loopLength + fade)
        {
            throw new ArgumentException($"a loop of {loopLength} with a fade of {fade} needs {loopLength + fade} samples, not {Length}");
        }
        for (var i = 0; i < fade; i++)
        {
            var w = i / (double)fade;
            Samples[i] = (float)((Samples[i] * w) + (Samples[loopLength + i] * (1 - w)));
        }
        return TrimTo(loopLength);
    }

    private Sound Filter(Biquad.Kind kind, Curve frequency, double q)
    {
        var filter = new Biquad(kind, frequency.At(0), q);
        for (var i = 0; i < Length; i++)
        {
            if (!frequency.IsConstant && (i & 15) == 0)
            {
                filter.Tune(frequency.At(i / (double)Rate), q);
            }
            Samples[i] = filter.Process(Samples[i]);
        }
        return this;
    }

    private static double SquareAt(double p, double dt)
    {
        var v = p < 0.5 ? 1.0 : -1.0;
        var q = p + 0.5;
        q -= Math.Floor(q);
        return v + Blep(p, dt) - Blep(q, dt);
    }

    // The correction that rounds a jump at phase 0 over one sample either side of it.
    private static double Blep(double p, double dt)
    {
        if (p < dt)
        {
            var x = p / dt;
            return x + x - (x * x) - 1;
        }
        if (p > 1 - dt)
        {
            var x = (p - 1) / dt;
            return (x * x) + x + x + 1;
        }
        return 0;
    }
}

/// <summary>A fixed-seed noise source (xorshift): the same seed gives the same values on every run.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value, evenly in [-1, 1).</summary>
    public float Next() => (float)((NextBits() / 2147483648.0) - 1);

    /// <summary>The next value, evenly in [0, 1).</summary>
    public double Unit() => NextBits() / 4294967296.0;

    public double Between(double low, double high) => low + ((high - low) * Unit());

    private uint NextBits()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state;
    }
}

/// <summary>A two-pole filter (the usual cookbook low-, high- and band-pass), retunable while it runs.</summary>
public sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;
    private readonly Kind _kind;

    public enum Kind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    public Biquad(Kind kind, double frequency, double q)
    {
        _kind = kind;
        Tune(frequency, q);
    }

    public void Tune(double frequency, double q)
    {
        var f = Math.Clamp(frequency, 10, (Sound.Rate / 2.0) - 100);
        var w = 2 * Math.PI * f / Sound.Rate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2;
        switch (_kind)
        {
            case Kind.LowPass:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = (1 - cos) / 2;
                break;
            case Kind.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = (1 + cos) / 2;
                break;
            default:
                // Peak gain 1 at the centre, whatever the width.
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        var a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}
