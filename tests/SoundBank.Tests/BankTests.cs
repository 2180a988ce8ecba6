using System.Buffers.Binary;
using System.Text;
using SoundBank.Synth;

namespace SoundBank.Tests;

public sealed class BankTests(RenderedBank bank) : IClassFixture<RenderedBank>
{
    // The names the game plays, by kind: a rename here is a sound the game can no longer find.
    private static readonly string[] Effects =
    [
        "join", "knockout", "pendulum_swing", "drum_grind", "block_crack", "crate_burst", "car_horn", "coin_land",
        "score_tick", "praise", "finish_line", "win_fanfare", "loss_sting", "confetti", "button_press", "panel_open",
        "panel_close",
    ];

    private static readonly string[] Loops = ["car_engine", "music_menu", "music_run"];

    private static readonly string[] OneShots = [.. Effects, "music_ending"];

    public static TheoryData<string> AllNames => [.. Bank.All.Select(r => r.Name)];

    public static TheoryData<string> LoopNames => [.. Loops];

    public static TheoryData<string> OneShotNames => [.. OneShots];

    [Fact]
    public void The_bank_holds_exactly_the_sounds_the_game_plays()
    {
        Assert.Equal(Effects.Concat(Loops).Append("music_ending").Order(StringComparer.Ordinal), Bank.All.Select(r => r.Name).Order(StringComparer.Ordinal));
        Assert.All(Loops, name => Assert.True(Bank.Find(name)!.Loops, name));
        Assert.All(OneShots, name => Assert.False(Bank.Find(name)!.Loops, name));
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_file_is_16_bit_mono_PCM_at_44100(string name)
    {
        var wav = bank.Files[name];
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100 * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(wav.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.True(wav.Length > 44 + 1000, $"{name} is nearly empty");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Peaks_sit_at_their_level_without_clipping_or_offset(string name)
    {
        var samples = bank.Samples(name);
        var peak = samples.Max(s => Math.Abs((int)s));
        var peakDb = 20 * Math.Log10(peak / 32768.0);
        var target = name.StartsWith("music_", StringComparison.Ordinal) ? -6 : -1;
        Assert.InRange(peakDb, target - 0.3, target + 0.1);
        // Mean within a ten-thousandth of full scale.
        Assert.InRange(samples.Average(s => (double)s), -3.3, 3.3);
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        var samples = bank.Samples(name);
        // The first and last millisecond stay near zero: the fades leave no step for a click.
        Assert.All(samples.Take(5).Concat(samples.TakeLast(5)), s => Assert.InRange(s, -330, 330));
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_run_on_across_their_seam(string name)
    {
        var samples = bank.Samples(name);
        // Played twice end to end, the seam is no sharper a corner than the sound makes around it: how far each
        // sample lands from the straight line through the two before it, at the seam against the 200 samples either
        // side. A corner of 64 (-54 dBFS) is below hearing whatever is around it.
        var around = samples[^200..].Concat(samples[..200]).Select(s => (int)s).ToArray();
        var corners = new List<int>();
        var seam = 0;
        for (var i = 2; i < around.Length; i++)
        {
            var corner = Math.Abs(around[i] - ((2 * around[i - 1]) - around[i - 2]));
            if (i == 200)
            {
                seam = corner;
            }
            else
            {
                corners.Add(corner);
            }
        }
        corners.Sort();
        var allowed = Math.Max(64, Math.Max(2 * corners[corners.Count * 9 / 10], 8 * corners[corners.Count / 2]));
        Assert.True(seam <= allowed, $"{name}: a corner of {seam} at the seam, where {allowed} would pass unheard");

        // ...and a steady sound's loudness does not dip or jump there (music may well start on a drum hit).
        if (name.StartsWith("music_", StringComparison.Ordinal))
        {
            return;
        }
        var window = Sound.ToSamples(0.02);
        var before = Rms(samples[^window..]);
        var after = Rms(samples[..window]);
        Assert.InRange(20 * Math.Log10(after / before), -4, 4);
    }

    [Fact]
    public void The_bank_stays_small_and_its_effects_short()
    {
        Assert.True(bank.Files.Values.Sum(f => f.Length) < 4_000_000, "the whole bank should stay a few MB");
        foreach (var name in Effects)
        {
            Assert.True(bank.Samples(name).Length <= Sound.ToSamples(2), $"{name} is longer than an effect should be");
        }
        Assert.True(Effects.Count(n => bank.Samples(n).Length <= Sound.ToSamples(0.5)) >= Effects.Length / 2, "most effects last under half a second");
        foreach (var name in new[] { "music_menu", "music_run" })
        {
            Assert.InRange(bank.Samples(name).Length, Sound.ToSamples(8), Sound.ToSamples(16));
        }
    }

    [Fact]
    public void Rendering_again_writes_the_same_bytes()
    {
        using var folder = new TempFolder();
        Assert.Equal(0, Cli.Run(["--out", folder.Path], TextWriter.Null, TextWriter.Null));
        foreach (var recipe in Bank.All)
        {
            Assert.True(bank.Files[recipe.Name].AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder.Path, recipe.Name + ".wav"))), $"{recipe.Name} rendered differently");
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void The_committed_files_are_what_the_recipes_render(string name)
    {
        // A sample or two apart is another machine's rounding in the maths library; more is a recipe changed
        // without rendering the bank again (dotnet run --project tools/sound-bank).
        var path = Path.Combine(RenderedBank.RepositoryRoot(), "assets", "sounds", name + ".wav");
        var committed = RenderedBank.Decode(File.ReadAllBytes(path));
        var rendered = bank.Samples(name);
        Assert.Equal(rendered.Length, committed.Length);
        var largest = 0;
        for (var i = 0; i < rendered.Length; i++)
        {
            largest = Math.Max(largest, Math.Abs(rendered[i] - committed[i]));
        }
        Assert.True(largest <= 2, $"{path} differs from its recipe by up to {largest}: render the bank again");
    }

    private static double Rms(short[] samples) => Math.Sqrt(samples.Average(s => (double)s * s)) + 1e-9;
}
