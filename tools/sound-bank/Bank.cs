using SoundBank.Synth;
using static SoundBank.Synth.Instruments;

namespace SoundBank;

/// <summary>How a sound is finished and checked: a one-shot effect, a seamless loop, or music.</summary>
public enum Kind
{
    /// <summary>Played once: faded at both ends, peaks at -1 dBFS.</summary>
    Effect,

    /// <summary>An effect the game loops: its last sample leads into its first, peaks at -1 dBFS.</summary>
    LoopedEffect,

    /// <summary>A music loop: seamless like an effect loop, peaks at -6 dBFS so effects sit on top.</summary>
    MusicLoop,

    /// <summary>Music played once: faded at both ends, peaks at -6 dBFS.</summary>
    Music,
}

public sealed record Recipe(string Name, Kind Kind, Func<Sound> Make)
{
    public bool Loops => Kind is Kind.LoopedEffect or Kind.MusicLoop;

    public double PeakDb => Kind is Kind.Effect or Kind.LoopedEffect ? -1 : -6;
}

/// <summary>
/// Every sound of the game, one recipe each. A recipe only makes the sound; <see cref="Render"/> then takes its
/// offset away, fades a one-shot's ends and sets its peak, so levels stay even across the bank. Pitch changes
/// between plays (joins in quick succession, a dozen knock-outs) are the game's, at play time.
/// </summary>
public static class Bank
{
    public static readonly IReadOnlyList<Recipe> All =
    [
        new("join", Kind.Effect, Join),
        new("knockout", Kind.Effect, Knockout),
        new("pendulum_swing", Kind.Effect, PendulumSwing),
        new("drum_grind", Kind.Effect, DrumGrind),
        new("block_crack", Kind.Effect, BlockCrack),
        new("crate_burst", Kind.Effect, CrateBurst),
        new("car_engine", Kind.LoopedEffect, CarEngine),
        new("car_horn", Kind.Effect, CarHorn),
        new("coin_land", Kind.Effect, CoinLand),
        new("score_tick", Kind.Effect, ScoreTick),
        new("praise", Kind.Effect, Praise),
        new("finish_line", Kind.Effect, FinishLine),
        new("win_fanfare", Kind.Effect, WinFanfare),
        new("loss_sting", Kind.Effect, LossSting),
        new("confetti", Kind.Effect, Confetti),
        new("button_press", Kind.Effect, ButtonPress),
        new("panel_open", Kind.Effect, PanelOpen),
        new("panel_close", Kind.Effect, PanelClose),
        new("music_menu", Kind.MusicLoop, MusicMenu),
        new("music_run", Kind.MusicLoop, MusicRun),
        new("music_ending", Kind.Music, MusicEnding),
    ];

    public static Recipe? Find(string name) => All.FirstOrDefault(r => r.Name == name);

    /// <summary>Makes the sound and finishes it for its kind.</summary>
    public static Sound Render(Recipe recipe)
    {
        var sound = recipe.Make();
        if (recipe.Loops)
        {
            // A high-pass would bend a loop's seam, so a loop only loses its mean.
            return sound.RemoveOffset().Normalize(Math.Pow(10, recipe.PeakDb / 20));
        }
        return sound.BlockLow(15).Fade(0.002, recipe.Kind == Kind.Music ? 0.05 : 0.006, centre: true)
            .Normalize(Math.Pow(10, recipe.PeakDb / 20));
    }

    // A character joins the crowd: a quick pop rising an octave.
    private static Sound Join() =>
        Sound.Layer(
            (0, Sound.Tone(Wave.Sine, 0.14, Curve.Sweep(520, 1100, 0.07)).Shape(Envelope.Percussive(0.004, 0.13, 2.5))),
            (0, Sound.Tone(Wave.Triangle, 0.1, Curve.Sweep(1040, 2200, 0.07)).Shape(Envelope.Percussive(0.004, 0.09, 3)).Gain(0.25)),
            (0, Sound.Noise(0.012, 11).BandPass(3500, 1.5).Shape(Envelope.Percussive(0.001, 0.012)).Gain(0.4)));

    // A character is knocked out: a low thump with a dull slap on top.
    private static Sound Knockout() =>
        Sound.Layer(
                (0, Sound.Tone(Wave.Sine, 0.28, Curve.Sweep(170, 48, 0.16)).Shape(Envelope.Percussive(0.002, 0.27, 2.2))),
                (0, Sound.Noise(0.07, 21).LowPass(900).Shape(Envelope.Percussive(0.001, 0.07, 3)).Gain(0.9)))
            .Drive(1.6);

    // The pendulum passes: air rushing past, its pitch rising as it swings near and falling as it goes.
    private static Sound PendulumSwing() =>
        Sound.Noise(0.55, 31)
            // Twice through the band, so its sides fall steeply and the rise and fall of the pitch are heard.
            .BandPass(Curve.Glide((0, 350), (0.3, 1700), (0.55, 450)), 2)
            .BandPass(Curve.Glide((0, 350), (0.3, 1700), (0.55, 450)), 2)
            .Shape(Envelope.Swell(0.55, peakAt: 0.55));

    // The spinning jagged drum: a gritty motor rattling with its teeth, over scraped noise.
    private static Sound DrumGrind() =>
        Sound.Layer(
                (0, Sound.Tone(Wave.Saw, 0.5, 70)),
                (0, Sound.Tone(Wave.Square, 0.5, 93).Gain(0.6)),
                (0, Sound.Noise(0.5, 41).BandPass(1300, 0.9).Gain(1.4)))
            .Tremolo(18, 0.7)
            .Drive(2.5)
            .LowPass(2600)
            .Shape(Envelope.Adsr(0.02, 0.1, 0.8, 0.12, 0.38));

    // A block breaks: two sharp cracks, a short woody knock, then crumbs falling.
    private static Sound BlockCrack()
    {
        var crack = Sound.Layer(
            (0, Crack(51, 0.05)),
            (0.022, Crack(52, 0.04).Gain(0.7)),
            (0, Sound.Tone(Wave.Triangle, 0.12, Curve.Sweep(240, 150, 0.1)).Shape(Envelope.Percussive(0.001, 0.12, 2.5)).Gain(0.8)));
        return crack.Add(Grains(53, count: 9, from: 0.05, to: 0.28, low: 1500, high: 4000, gain: 0.35));
    }

    // A crate bursts: a hollow thump, the boards' crack, and splinters flying.
    private static Sound CrateBurst()
    {
        var burst = Sound.Layer(
            (0, Sound.Tone(Wave.Sine, 0.16, Curve.Sweep(130, 60, 0.12)).Shape(Envelope.Percussive(0.002, 0.15, 2.5)).Gain(0.5)),
            (0, Sound.Noise(0.22, 61).BandPass(850, 0.8).Shape(Envelope.Percussive(0.001, 0.2, 3)).Gain(1.6)),
            (0.01, Crack(62, 0.05).Gain(0.9)));
        return burst.Add(Grains(63, count: 12, from: 0.03, to: 0.36, low: 2000, high: 5000, gain: 0.5));
    }

    // The car's engine idling at 25 firings a second: every part fits a whole number of cycles in the second-long
    // loop, and the noise is crossfaded over the seam.
    private static Sound CarEngine()
    {
        var loop = Sound.Rate;
        var seconds = 1.25;
        return Sound.Layer(
                (0, Sound.Tone(Wave.Saw, seconds, 50)),
                (0, Sound.Tone(Wave.Square, seconds, 100).Gain(0.35)),
                (0, Sound.Noise(seconds, 71).LowPass(450).Gain(0.6)))
            .Tremolo(25, 0.65)
            .Drive(1.5)
            .LowPass(800)
            .CrossfadeLoop(loop, Sound.ToSamples(0.25));
    }

    // The car's horn: two square notes a third apart, honked through a small speaker.
    private static Sound CarHorn() =>
        Sound.Layer(
                (0, Sound.Tone(Wave.Square, 0.42, 392)),
                (0, Sound.Tone(Wave.Square, 0.42, 494).Gain(0.8)))
            .BandPass(1100, 0.6)
            .Drive(1.8)
            .Shape(Envelope.Adsr(0.01, 0.05, 0.9, 0.05, 0.36));

    // A coin lands: a bright metallic tick (the game raises its pitch over a burst).
    private static Sound CoinLand() =>
        Sound.Layer(
            (0, Sound.Tone(Wave.Sine, 0.07, 2600).Shape(Envelope.Percussive(0.001, 0.07, 3))),
            (0, Sound.Tone(Wave.Sine, 0.05, 3900).Shape(Envelope.Percussive(0.001, 0.05, 3)).Gain(0.5)),
            (0, Sound.Noise(0.006, 81).HighPass(5000).Shape(Envelope.Percussive(0.0005, 0.006, 2)).Gain(0.5)));

    // The score counts down: a short, soft blip the game repeats.
    private static Sound ScoreTick() =>
        Sound.Tone(Wave.Square, 0.045, 1320).LowPass(3500).Shape(Envelope.Percussive(0.001, 0.045, 2.5));

    // The praise word: two bell strikes a fifth apart.
    private static Sound Praise() =>
        Sound.Layer(
            (0, Bell(Song.Frequency("E6"), 0.6)),
            (0.09, Bell(Song.Frequency("B6"), 0.7)));

    // Crossing the finish line: a rushing swell under a quick rising arpeggio that ends on a bell.
    private static Sound FinishLine()
    {
        var swell = Sound.Noise(0.5, 91).BandPass(Curve.Sweep(800, 5000, 0.45), 1.2).Shape(Envelope.Swell(0.5, 0.8)).Gain(0.5);
        var arpeggio = new Sound(0);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < notes.Length; i++)
        {
            arpeggio.Add(Pluck(Song.Frequency(notes[i]), 0.06), at: i * 0.06);
        }
        return Sound.Layer((0, swell), (0.1, arpeggio), (0.34, Bell(Song.Frequency("C7"), 0.55).Gain(0.8)));
    }

    // The level is won: brass "ta-ta-ta-taaa" on a rising C major, a kick and a crash under the last chord.
    private static Sound WinFanfare()
    {
        var fanfare = new Sound(0);
        foreach (var at in new[] { 0, 0.14, 0.28 })
        {
            fanfare.Add(Brass(Song.Frequency("G4"), 0.08, release: 0.04), at, gain: 1.8);
        }
        foreach (var note in new[] { "C4", "C5", "E5", "G5" })
        {
            fanfare.Add(Brass(Song.Frequency(note), 0.95), at: 0.42, gain: 0.8);
        }
        fanfare.Add(Kick(0), at: 0.42);
        fanfare.Add(Crash(0), at: 0.42, gain: 0.5);
        return fanfare.Trim(1.6);
    }

    // The level is lost: a falling "wah, wah, wah, waaah", the last one wobbling.
    private static Sound LossSting()
    {
        Sound Wah(string note, double gate, double wobble) =>
            Sound.Layer(
                    (0, Sound.Tone(Wave.Triangle, gate + 0.1, Curve.Vibrato(Song.Frequency(note), 6, wobble, delay: 0.15))),
                    (0, Sound.Tone(Wave.Square, gate + 0.1, Curve.Vibrato(Song.Frequency(note), 6, wobble, delay: 0.15)).Gain(0.4)))
                .LowPass(Curve.Glide((0, 400), (gate * 0.4, 2200), (gate, 500)), 2)
                .Shape(Envelope.Adsr(0.02, 0.1, 0.85, 0.1, gate));
        return Sound.Layer(
            (0, Wah("G4", 0.24, 0)),
            (0.28, Wah("F#4", 0.24, 0)),
            (0.56, Wah("F4", 0.24, 0)),
            (0.84, Wah("E4", 0.6, 45)));
    }

    // Confetti fires: a pop, then sparkles falling away.
    private static Sound Confetti()
    {
        var pop = Sound.Layer(
            (0, Sound.Noise(0.05, 101).BandPass(1500, 0.8).Shape(Envelope.Percussive(0.001, 0.05, 3))),
            (0, Sound.Tone(Wave.Sine, 0.08, Curve.Sweep(320, 110, 0.06)).Shape(Envelope.Percussive(0.001, 0.08, 2)).Gain(0.8)));
        var sparkle = new Noise(102);
        for (var i = 0; i < 14; i++)
        {
            var at = 0.04 + (i * 0.037) + sparkle.Between(0, 0.02);
            var tick = Sound.Tone(Wave.Sine, 0.05, sparkle.Between(3000, 7000)).Shape(Envelope.Percussive(0.001, 0.05, 3));
            pop.Add(tick, at, gain: 0.45 * (1 - (i / 16.0)));
        }
        return pop;
    }

    // A button is pressed: a short dropping blip with a click on top.
    private static Sound ButtonPress() =>
        Sound.Layer(
            (0, Sound.Tone(Wave.Sine, 0.06, Curve.Sweep(950, 620, 0.04)).Shape(Envelope.Percussive(0.002, 0.058, 2.5))),
            (0, Sound.Noise(0.004, 111).HighPass(3000).Shape(Envelope.Percussive(0.0005, 0.004, 2)).Gain(0.3)));

    // A panel or popup opens: a quick rising blip with a breath of air.
    private static Sound PanelOpen() => Blip(500, 1000, 121);

    // A panel or popup closes: the opening blip falling.
    private static Sound PanelClose() => Blip(900, 450, 131);

    // The menu and loading: an unhurried C - Am - F - G with a plucked arpeggio over a pad.
    private static Sound MusicMenu() =>
        new Song(bpm: 105, bars: 4)
            .Notes(Pad, "C4+E4+G4 - - - - - - - - - - - - - - - A3+C4+E4 - - - - - - - - - - - - - - - F3+A3+C4 - - - - - - - - - - - - - - - G3+B3+D4 - - - - - - - - - - - - - - -")
            .Notes(Bass, "C3 - - - - - . C3 - - . . G2 - . . A2 - - - - - . A2 - - . . E2 - . . F2 - - - - - . F2 - - . . C3 - . . G2 - - - - - . G2 - - . . D3 - . .")
            .Notes(Pluck,
                "C5 . G4 . E5 . G4 . C5 . G4 . E5 . G4 . " +
                "A4 . E4 . C5 . E4 . A4 . E4 . C5 . E4 . " +
                "A4 . F4 . C5 . F4 . A4 . F4 . C5 . F4 . " +
                "B4 . G4 . D5 . G4 . B4 . G4 . D5 . G4 .", 0.55)
            .Hits(Kick, "x... .... x... .... x... .... x... ...o", 0.55)
            .Hits(Hat, "..x. ..x. ..x. ..o.", 0.5)
            .Render(loop: true);

    // The run: driving Am - F - C - G, four on the floor, a pulsing bass and a square-wave tune.
    private static Sound MusicRun() =>
        new Song(bpm: 140, bars: 8)
            .Notes(Bass, "A2 . A3 . A2 . A3 . A2 . A3 . A2 . A3 . F2 . F3 . F2 . F3 . F2 . F3 . F2 . F3 . C3 . C4 . C3 . C4 . C3 . C4 . C3 . C4 . G2 . G3 . G2 . G3 . G2 . G3 . G2 . G3 .")
            .Notes(Pad, "A3+C4+E4 - - - - - - - - - - - - - - - F3+A3+C4 - - - - - - - - - - - - - - - C4+E4+G4 - - - - - - - - - - - - - - - G3+B3+D4 - - - - - - - - - - - - - - -", 0.8)
            .Notes(Lead,
                "E5 - . E5 D5 - C5 - D5 - E5 - A4 - - . " +
                "C5 - . C5 A4 - C5 - D5 - C5 - A4 - - . " +
                "G5 - . G5 E5 - G5 - E5 - D5 - C5 - - . " +
                "D5 - . B4 G4 - B4 - D5 - - - . . . . " +
                "E5 - . E5 D5 - C5 - D5 - E5 - A5 - - . " +
                "F5 - E5 - C5 - A4 - C5 - D5 - C5 - - . " +
                "E5 - G5 - E5 - D5 - C5 - D5 - E5 - - . " +
                "D5 - - - B4 - - - G4 - A4 - B4 - - .")
            .Hits(Kick, "x... x... x... x...", 0.8)
            .Hits(Snare, ".... x... .... x...", 0.55)
            .Hits(Hat, "oxox oxox oxox oxox", 0.5)
            .Render(loop: true);

    // The ending: F, G, then a held C with a crash, whatever the result (the fanfare or the sting says which).
    private static Sound MusicEnding() =>
        new Song(bpm: 120, bars: 5, beatsPerBar: 1)
            .Notes(Brass, "F3+A3+C4+F4 - . G3+B3+D4+G4 - . C4+E4+G4+C5 - - - - - - - - - - - - -", 0.6)
            .Notes(Bass, "F2 - . G2 - . C2 - - - - - - - - - - - - -")
            .Notes(Pluck, "C5 F5 A5 D5 G5 B5 C6 . . . . . . . . . . . . .", 0.4)
            .Hits(Kick, "x..x ..x. .... .... ....", 0.8)
            .Hits(Crash, "...... x... .... .... ..", 0.6)
            .Render(loop: false);

    // A dry crack: a snap of bright noise.
    private static Sound Crack(uint seed, double seconds) =>
        Sound.Noise(seconds, seed).HighPass(1800).Shape(Envelope.Percussive(0.0005, seconds, 4));

    // Small bits falling: short bursts of band-passed noise at scattered times, fading out.
    private static Sound Grains(uint seed, int count, double from, double to, double low, double high, double gain)
    {
        var random = new Noise(seed);
        var grains = new Sound(0);
        for (var i = 0; i < count; i++)
        {
            var at = from + ((to - from) * i / count) + random.Between(0, (to - from) / count);
            var grain = Sound.Noise(0.02, seed * 100 + (uint)i).BandPass(random.Between(low, high), 2).Shape(Envelope.Percussive(0.0005, 0.02, 3));
            grains.Add(grain, at, gain * (1 - (0.6 * i / count)));
        }
        return grains;
    }

    private static Sound Blip(double from, double to, uint seed) =>
        Sound.Layer(
            (0, Sound.Tone(Wave.Triangle, 0.14, Curve.Sweep(from, to, 0.1)).Shape(Envelope.Percussive(0.006, 0.13, 2))),
            (0, Sound.Noise(0.14, seed).BandPass(Curve.Sweep(from * 2, to * 2, 0.1), 1).Shape(Envelope.Swell(0.14, 0.4)).Gain(0.3)));
}
