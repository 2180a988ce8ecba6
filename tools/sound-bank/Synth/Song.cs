using System.Globalization;

namespace SoundBank.Synth;

/// <summary>Plays one note: its pitch (Hz) held for <paramref name="gate"/> seconds, with whatever tail it rings on for.</summary>
public delegate Sound Instrument(double frequency, double gate);

/// <summary>Plays one drum hit; <paramref name="hit"/> counts the hits of its track, to seed its noise.</summary>
public delegate Sound Drum(int hit);

/// <summary>
/// A step sequencer: a tempo, a number of bars of sixteenth-note steps, and tracks of patterns written as text.
/// A note track is tokens split by spaces, one a step: a note ("C4", "F#3", "Bb2", or a chord "C4+E4+G4"),
/// "-" to hold the note before, "." for a rest. A drum track is one character a step: "x" a hit, "o" a soft hit,
/// "." a rest (spaces ignored). A pattern shorter than the song repeats.
/// </summary>
public sealed class Song(double bpm, int bars, int beatsPerBar = 4, int stepsPerBeat = 4)
{
    private readonly List<(int Step, Sound Sound, double Gain)> _events = [];

    public int Steps => bars * beatsPerBar * stepsPerBeat;

    public double StepSeconds => 60.0 / (bpm * stepsPerBeat);

    /// <summary>The song's length in samples; the tempo is chosen so a step is a whole number of them.</summary>
    public int Length => StepStart(Steps);

    public Song Notes(Instrument instrument, string pattern, double gain = 1)
    {
        var tokens = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Fits(tokens.Length, pattern);
        for (var step = 0; step < Steps; step++)
        {
            var token = tokens[step % tokens.Length];
            if (token is "-" or ".")
            {
                continue;
            }
            var held = 1;
            while (step + held < Steps && tokens[(step + held) % tokens.Length] == "-")
            {
                held++;
            }
            foreach (var note in token.Split('+'))
            {
                _events.Add((step, instrument(Frequency(note), held * StepSeconds), gain));
            }
        }
        return this;
    }

    public Song Hits(Drum drum, string pattern, double gain = 1)
    {
        var marks = pattern.Replace(" ", "", StringComparison.Ordinal);
        Fits(marks.Length, pattern);
        var hit = 0;
        for (var step = 0; step < Steps; step++)
        {
            var mark = marks[step % marks.Length];
            if (mark is 'x' or 'o')
            {
                _events.Add((step, drum(hit++), mark == 'x' ? gain : gain * 0.5));
            }
        }
        return this;
    }

    /// <summary>Mixes every track. A loop is exactly <see cref="Length"/> samples, with the tails that ring past its
    /// end folded onto its start; otherwise the song ends when its last tail does.</summary>
    public Sound Render(bool loop)
    {
        var mix = new Sound(Length);
        foreach (var (step, sound, gain) in _events)
        {
            mix.AddAt(sound, StepStart(step), gain);
        }
        return loop ? mix.WrapAt(Length) : mix;
    }

    /// <summary>The pitch of a note name: a letter, an optional # or b, an octave; A4 is 440 Hz.</summary>
    public static double Frequency(string note)
    {
        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note"),
        };
        var rest = note[1..];
        if (rest.StartsWith('#'))
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest.StartsWith('b'))
        {
            semitone--;
            rest = rest[1..];
        }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"'{note}' has no octave");
        }
        var midi = ((octave + 1) * 12) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    // A pattern that does not divide the song would shift against the bars on every repeat: a typo, not a choice.
    private void Fits(int steps, string pattern)
    {
        if (steps == 0 || Steps % steps != 0)
        {
            throw new ArgumentException($"a pattern of {steps} steps does not fit a song of {Steps}: \"{pattern}\"");
        }
    }

    private int StepStart(int step) => (int)Math.Round(step * StepSeconds * Sound.Rate);
}
