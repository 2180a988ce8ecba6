using System.Buffers.Binary;
using SoundBank.Synth;

namespace SoundBank.Tests;

/// <summary>The whole bank rendered once for the tests that read it: each sound's WAV bytes and samples.</summary>
public sealed class RenderedBank
{
    public RenderedBank()
    {
        foreach (var recipe in Bank.All)
        {
            Files[recipe.Name] = Wav.Encode(Wav.Quantize(Bank.Render(recipe)));
        }
    }

    public Dictionary<string, byte[]> Files { get; } = [];

    public short[] Samples(string name) => Decode(Files[name]);

    /// <summary>The samples of a 44-byte-header PCM file, read from its data chunk.</summary>
    public static short[] Decode(byte[] wav)
    {
        var samples = new short[(wav.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2)));
        }
        return samples;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrowdRunner.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("the tests do not run inside the repository");
    }
}
