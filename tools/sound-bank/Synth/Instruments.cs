namespace SoundBank.Synth;

/// <summary>The voices the music and the longer effects are played on.</summary>
public static class Instruments
{
    /// <summary>A plucked string: bright at the strike, dulling as it rings.</summary>
    public static Sound Pluck(double frequency, double gate)
    {
        var ring = Math.Max(gate, 0.12) + 0.25;
        return Sound.Layer(
                (0, Sound.Tone(Wave.Saw, ring, frequency)),
                (0, Sound.Tone(Wave.Square, ring, frequency * 1.004).Gain(0.35)))
            .LowPass(Curve.Sweep(Math.Min(frequency * 10, 12000), frequency * 2, 0.25), 1.2)
            .Shape(Envelope.Percussive(0.003, ring, 2.5))
            .Gain(0.5);
    }

    /// <summary>The run's tune: a square wave with a little vibrato, rounded off.</summary>
    public static Sound Lead(double frequency, double gate)
    {
        var release = 0.08;
        return Sound.Tone(Wave.Square, gate + release, Curve.Vibrato(frequency, 5.5, 12, delay: 0.25))
            .LowPass(Math.Min(frequency * 5, 9000))
            .Shape(Envelope.Adsr(0.008, 0.08, 0.7, release, gate))
            .Gain(0.35);
    }

    /// <summary>A round synth bass: a saw over a sine an octave down, its filter closing after each note starts.</summary>
    public static Sound Bass(double frequency, double gate)
    {
        var release = 0.04;
        var length = gate + release;
        return Sound.Layer(
                (0, Sound.Tone(Wave.Saw, length, frequency)),
                (0, Sound.Tone(Wave.Sine, length, frequency / 2).Gain(0.8)))
            .LowPass(Curve.Sweep(frequency * 12, frequency * 3, 0.12), 1.1)
            .Shape(Envelope.Adsr(0.004, 0.1, 0.75, release, gate))
            .Gain(0.55);
    }

    /// <summary>A soft pad: three saws a few cents apart, slow to come and go.</summary>
    public static Sound Pad(double frequency, double gate)
    {
        var release = 0.5;
        var length = gate + release;
        return Sound.Layer(
                (0, Sound.Tone(Wave.Saw, length, frequency)),
                (0, Sound.Tone(Wave.Saw, length, frequency * 1.0041, phase: 0.3)),
                (0, Sound.Tone(Wave.Saw, length, frequency * 0.9959, phase: 0.7)))
            .LowPass(1600, 0.8)
            .Shape(Envelope.Adsr(0.25, 0.3, 0.8, release, gate))
            .Gain(0.12);
    }

    /// <summary>A bell: a sine with the bright, slightly out-of-tune partials of a struck bar; the high ones die first.</summary>
    public static Sound Bell(double frequency, double ring)
    {
        var bell = new Sound(0);
        (double Ratio, double Level, double Decay)[] partials = [(1, 1, 1), (2, 0.5, 0.7), (2.76, 0.35, 0.5), (4.07, 0.2, 0.35), (5.4, 0.12, 0.25)];
        foreach (var (ratio, level, decay) in partials)
        {
            if (frequency * ratio < 18000)
            {
                bell.Add(Sound.Tone(Wave.Sine, ring, frequency * ratio).Shape(Envelope.Percussive(0.002, ring * decay, 2)), gain: level);
            }
        }
        return bell.Gain(0.5);
    }

    /// <summary>A brass section: two saws whose filter opens as the note is blown, with vibrato on long notes.</summary>
    public static Sound Brass(double frequency, double gate) => Brass(frequency, gate, release: 0.12);

    /// <summary>Brass with its own release: short for tongued stabs.</summary>
    public static Sound Brass(double frequency, double gate, double release)
    {
        var length = gate + release;
        var pitch = Curve.Vibrato(frequency, 5, 10, delay: 0.4);
        return Sound.Layer(
                (0, Sound.Tone(Wave.Saw, length, pitch)),
                (0, Sound.Tone(Wave.Saw, length, frequency * 1.006, phase: 0.5).Gain(0.7)))
            .LowPass(Curve.Glide((0, frequency * 1.5), (0.05, frequency * 7), (0.3, frequency * 4.5)), 0.9)
            .Shape(Envelope.Adsr(0.025, 0.15, 0.8, release, gate))
            .Gain(0.4);
    }

    /// <summary>A kick: a sine falling fast from a knock to a low boom.</summary>
    public static Sound Kick(int hit) =>
        Sound.Layer(
                (0, Sound.Tone(Wave.Sine, 0.35, Curve.Sweep(160, 45, 0.1))),
                (0, Sound.Noise(0.01, (uint)(hit + 1)).LowPass(3000).Shape(Envelope.Percussive(0.0005, 0.01, 2)).Gain(0.3)))
            .Shape(Envelope.Percussive(0.002, 0.33, 2.2));

    /// <summary>A snare: a burst of band-passed noise over a short tone for the drum's body.</summary>
    public static Sound Snare(int hit) =>
        Sound.Layer(
                (0, Sound.Noise(0.2, (uint)(hit + 1000)).BandPass(2200, 0.6).Shape(Envelope.Percussive(0.001, 0.18, 3))),
                (0, Sound.Tone(Wave.Triangle, 0.12, Curve.Sweep(230, 180, 0.05)).Shape(Envelope.Percussive(0.001, 0.1, 2)).Gain(0.5)))
            .Gain(0.6);

    /// <summary>A closed hi-hat: a tick of very high noise.</summary>
    public static Sound Hat(int hit) =>
        Sound.Noise(0.05, (uint)(hit + 2000)).HighPass(7500).Shape(Envelope.Percussive(0.001, 0.045, 4)).Gain(0.35);

    /// <summary>A cymbal crash: high noise that hisses away.</summary>
    public static Sound Crash(int hit) =>
        Sound.Noise(1.2, (uint)(hit + 3000)).HighPass(4500).BandPass(Curve.Sweep(9000, 6000, 1), 0.5)
            .Shape(Envelope.Percussive(0.002, 1.2, 2.5)).Gain(0.6);
}
