/*
 * Checks the synthesiser by measuring what it produces: pitch by counting zero crossings, filter
 * gain by comparing loudness, and envelopes by reading levels at chosen times. The song tests use
 * artificial instruments, a single-sample click and a constant block, so that a mixed sample tells
 * which note sounded and where. UpwardCrossings, Rms and Step at the end supply the measurements
 * and the block.
 */
using SoundBank.Synth;

namespace SoundBank.Tests;

public sealed class SynthTests
{
    public static TheoryData<Wave, double> Pitches => new()
    {
        { Wave.Sine, 440 },
        { Wave.Square, 440 },
        { Wave.Saw, 440 },
        { Wave.Triangle, 440 },
        { Wave.Saw, 3000 },
        { Wave.Square, 55 },
    };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void Every_wave_plays_at_its_pitch(Wave wave, double frequency)
    {
        var tone = Sound.Tone(wave, 1, frequency);
        // The tone lasts one second, so its crossings are its frequency in Hz. The margin of 1
        // allows for a cycle cut by either end, such as a first rise that starts on zero and is
        // not counted.
        Assert.InRange(UpwardCrossings(tone.Samples), frequency - 1, frequency + 1);
        // A band-limited saw's top is rounded off at high notes.
        Assert.InRange(tone.Peak(), 0.8, 1.2);
    }

    [Fact]
    public void A_sweep_ends_at_its_target_pitch()
    {
        // The sweep takes 0.5 s of the 1.5 s tone; cutting that off leaves exactly one second, so
        // the count again reads as Hz.
        var tone = Sound.Tone(Wave.Sine, 1.5, Curve.Sweep(200, 800, 0.5));
        // The last second is held at the target.
        Assert.InRange(UpwardCrossings(tone.Samples[Sound.ToSamples(0.5)..]), 799, 801);
    }

    public static TheoryData<string, double, double, double> Filters => new()
    {
        // filter, tone Hz, lowest and highest gain in dB
        { "low", 100, -1, 0.5 },
        { "low", 8000, -200, -30 },
        { "high", 8000, -1, 0.5 },
        { "high", 100, -200, -30 },
        { "band", 1000, -1, 0.5 },
        { "band", 100, -200, -15 },
        { "band", 10000, -200, -15 },
        { "soften", 100, -0.5, 0.1 },
        { "soften", 10000, -200, -15 },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_pass_and_cut_where_they_should(string filter, double frequency, double lowestDb, double highestDb)
    {
        var tone = Sound.Tone(Wave.Sine, 1, frequency);
        // Measured before the switch because the filters change the tone in place: their return
        // value is discarded and tone.Samples is read again below. Skipping the first half second
        // keeps the filter's settling out of both readings.
        var before = Rms(tone.Samples[Sound.ToSamples(0.5)..]);
        _ = filter switch
        {
            "low" => tone.LowPass(1000),
            "high" => tone.HighPass(1000),
            "band" => tone.BandPass(1000, 1),
            _ => tone.Soften(1000),
        };
        // Amplitude ratio in decibels: a tone cut to a tenth reads -20, and the -30 limit means
        // about 0.032 of the level before.
        var gain = 20 * Math.Log10(Rms(tone.Samples[Sound.ToSamples(0.5)..]) / before);
        Assert.InRange(gain, lowestDb, highestDb);
    }

    [Fact]
    public void Adsr_rises_decays_holds_and_releases_from_where_it_is()
    {
        // The attack peaks at 0.1, the decay reaches the sustain level at 0.1 + 0.2 = 0.3, and the
        // release runs from the gate at 1 to silence at 1.3. Halfway up the attack, at 0.05, the
        // level is 0.5.
        var envelope = Envelope.Adsr(attack: 0.1, decay: 0.2, sustain: 0.5, release: 0.3, gate: 1);
        Assert.Equal(0, envelope.At(0), 6);
        Assert.Equal(0.5, envelope.At(0.05), 6);
        Assert.Equal(1, envelope.At(0.1), 6);
        Assert.Equal(0.5, envelope.At(0.3), 6);
        Assert.Equal(0.5, envelope.At(0.99), 6);
        Assert.Equal(0, envelope.At(1.3), 6);
        Assert.True(envelope.At(1.15) is > 0 and < 0.5);

        // A gate that closes during the attack releases from the level reached, never jumping up to full.
        var early = Envelope.Adsr(attack: 0.1, decay: 0.2, sustain: 0.5, release: 0.3, gate: 0.05);
        // The gate closes at 0.05 of a 0.1 attack, so the release starts from 0.5; the small
        // margin only absorbs rounding.
        Assert.True(early.At(0.0501) <= 0.5 + 1e-3);
        Assert.True(early.At(0.2) < early.At(0.06));
    }

    [Fact]
    public void A_percussive_envelope_ends_in_exact_silence()
    {
        var envelope = Envelope.Percussive(0.01, 0.2);
        Assert.Equal(1, envelope.At(0.01), 6);
        Assert.True(envelope.At(0.1) is > 0 and < 1);
        // Compared without a precision, unlike the values above: after 0.01 + 0.2 = 0.21 s the
        // level must be zero itself, not merely near it.
        Assert.Equal(0, envelope.At(0.25));
    }

    [Fact]
    public void Noise_repeats_for_its_seed_and_only_for_it()
    {
        var a = Sound.Noise(0.5, 7).Samples;
        Assert.Equal(a, Sound.Noise(0.5, 7).Samples);
        Assert.NotEqual(a, Sound.Noise(0.5, 8).Samples);
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(a.Average(v => (double)v), -0.02, 0.02);
    }

    [Fact]
    public void A_crossfaded_loop_keeps_a_whole_number_of_cycles_unchanged()
    {
        // One second of 100 Hz is 100 whole cycles, so what follows the loop's end is in phase
        // with its start and blending the two changes nothing.
        var loop = Sound.Tone(Wave.Sine, 1.5, 100).CrossfadeLoop(Sound.Rate, Sound.ToSamples(0.25));
        Assert.Equal(Sound.Rate, loop.Length);
        var reference = Sound.Tone(Wave.Sine, 1, 100).Samples;
        for (var i = 0; i < loop.Length; i++)
        {
            Assert.Equal(reference[i], loop.Samples[i], 3);
        }
        // A loop of 1 s with a 0.25 s fade needs 1.25 s of sound, more than the 1.1 s given.
        Assert.Throws<ArgumentException>(() => Sound.Tone(Wave.Sine, 1.1, 100).CrossfadeLoop(Sound.Rate, Sound.ToSamples(0.25)));
    }

    [Theory]
    [InlineData("A4", 440)]
    [InlineData("C4", 261.6256)]
    [InlineData("F#3", 184.9972)]
    [InlineData("Bb2", 116.5409)]
    [InlineData("c5", 523.2511)]
    public void Note_names_have_their_pitch(string note, double frequency) =>
        Assert.Equal(frequency, Song.Frequency(note), 3);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    public void A_name_that_is_no_note_is_refused(string note) =>
        Assert.Throws<FormatException>(() => Song.Frequency(note));

    [Fact]
    public void Notes_start_on_their_steps_and_hold_for_their_ties()
    {
        var gates = new List<double>();
        // Each click is one sample of height frequency / 1000, so A4 shows up as 0.44 exactly
        // where it starts. The gates are noted in the order in which notes are asked for.
        Sound Click(double frequency, double gate)
        {
            gates.Add(gate);
            var click = new Sound(1);
            click.Samples[0] = (float)(frequency / 1000);
            return click;
        }
        // 126 BPM: a sixteenth is exactly 5250 samples.
        var song = new Song(bpm: 126, bars: 1).Notes(Click, "A4 - - . C4+E4 . . .", gain: 1);
        // The eight-step pattern puts A4 on step 0 and the chord on step 4, where both clicks add
        // up in one sample. The 16-step bar plays it twice, so A4 returns on step 8.
        var mix = song.Render(loop: false);
        Assert.Equal(16 * 5250, song.Length);
        Assert.Equal(0.44f, mix.Samples[0], 4);
        Assert.Equal((261.6256f + 329.6276f) / 1000, mix.Samples[4 * 5250], 4);
        // The pattern repeats to fill the bar.
        Assert.Equal(0.44f, mix.Samples[8 * 5250], 4);
        // A4 with its two ties holds three steps; the chord's first note has none and holds one.
        Assert.Equal(3 * song.StepSeconds, gates[0], 6);
        Assert.Equal(song.StepSeconds, gates[1], 6);
    }

    [Fact]
    public void A_loop_folds_the_tails_past_its_end_onto_its_start()
    {
        // The x is on step 15 of 16, so only 5250 of its 44100 samples fit before the end. The
        // other 38850 wrap round, filling samples 0 to 38849.
        var song = new Song(bpm: 126, bars: 1).Hits(_ => Step(1), "...............x");
        var loop = song.Render(loop: true);
        Assert.Equal(song.Length, loop.Length);
        // The hit on the last step lasts a second: what rings past the end is heard at the start.
        var ringsOn = Sound.ToSamples(1) - 5250;
        Assert.Equal(1f, loop.Samples[0]);
        Assert.Equal(1f, loop.Samples[ringsOn - 1]);
        Assert.Equal(0f, loop.Samples[ringsOn]);
    }

    [Fact]
    public void A_pattern_that_does_not_divide_the_song_is_refused() =>
        Assert.Throws<ArgumentException>(() => new Song(bpm: 126, bars: 1).Hits(_ => new Sound(1), "x.x"));

    private static Sound Step(double seconds)
    {
        var step = Sound.Silence(seconds);
        Array.Fill(step.Samples, 1f);
        return step;
    }

    private static double UpwardCrossings(float[] samples)
    {
        var count = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            // Strictly below zero, then at or above it: a rise that lands exactly on zero is
            // counted once, not again on the next sample.
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                count++;
            }
        }
        return count;
    }

    private static double Rms(float[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}
