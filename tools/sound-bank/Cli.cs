using System.Globalization;
using SoundBank.Pictures;
using SoundBank.Synth;

namespace SoundBank;

/// <summary>
/// Renders the game's sound bank: <c>[--out DIR] [--only NAME]... [--pictures DIR]</c>. Writes NAME.wav for every
/// recipe (or only the named ones) into the output folder, the repository's <c>assets/sounds</c> by default, and with
/// <c>--pictures</c> a waveform and spectrogram NAME.png beside each into DIR. One line per sound: its name, length,
/// peak and size.
/// </summary>
public static class Cli
{
    public const string Usage = "usage: sound-bank [--out DIR] [--only NAME]... [--pictures DIR]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? outDir = null, picturesDir = null;
        var only = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value != null:
                    outDir = value;
                    i++;
                    break;
                case "--only" when value != null:
                    only.Add(value);
                    i++;
                    break;
                case "--pictures" when value != null:
                    picturesDir = value;
                    i++;
                    break;
                default:
                    error.WriteLine($"sound-bank: unknown or incomplete option '{args[i]}'");
                    error.WriteLine(Usage);
                    return 2;
            }
        }

        var recipes = new List<Recipe>();
        foreach (var name in only)
        {
            var recipe = Bank.Find(name);
            if (recipe == null)
            {
                error.WriteLine($"sound-bank: no sound named '{name}' (the bank has: {string.Join(", ", Bank.All.Select(r => r.Name))})");
                return 2;
            }
            recipes.Add(recipe);
        }
        if (recipes.Count == 0)
        {
            recipes.AddRange(Bank.All);
        }

        outDir ??= DefaultOutput();
        if (outDir == null)
        {
            error.WriteLine("sound-bank: not inside the repository (no CrowdRunner.slnx above here): name the folder with --out DIR");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        if (picturesDir != null)
        {
            Directory.CreateDirectory(picturesDir);
        }

        foreach (var recipe in recipes)
        {
            var pcm = Wav.Quantize(Bank.Render(recipe));
            var wav = Wav.Encode(pcm);
            File.WriteAllBytes(Path.Combine(outDir, recipe.Name + ".wav"), wav);
            if (picturesDir != null)
            {
                File.WriteAllBytes(Path.Combine(picturesDir, recipe.Name + ".png"), SoundPicture.Draw(pcm, Sound.Rate).EncodePng());
            }
            var peak = pcm.Length == 0 ? 0 : pcm.Max(v => Math.Abs((int)v));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{recipe.Name,-15} {pcm.Length / (double)Sound.Rate,6:0.000} s  peak {20 * Math.Log10(Math.Max(peak, 1) / 32768.0),5:0.0} dBFS  {wav.Length,8} B{(recipe.Loops ? "  loop" : "")}"));
        }

        // A sound taken out of the bank leaves its old file behind; say so rather than delete in a folder we were given.
        if (only.Count == 0)
        {
            foreach (var file in Directory.GetFiles(outDir, "*.wav").Order(StringComparer.Ordinal))
            {
                if (Bank.Find(Path.GetFileNameWithoutExtension(file)) == null)
                {
                    error.WriteLine($"sound-bank: {file} has no recipe in the bank");
                }
            }
        }
        return 0;
    }

    private static string? DefaultOutput()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrowdRunner.slnx")))
            {
                return Path.Combine(dir.FullName, "assets", "sounds");
            }
        }
        return null;
    }
}
