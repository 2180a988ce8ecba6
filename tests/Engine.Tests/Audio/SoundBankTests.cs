/*
 * Checks how sounds come from WAV files into SoundBank and what a bad file, path or folder does to
 * a caller. The file tests write small WAVs into a temporary folder and point SoundBank.Folder at
 * it after making the Helper, whose captured log they then read. Failures are to be quiet for the
 * game: Load gives null, Play gives an empty handle, and repeated requests add no further log
 * line.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public sealed class SoundBankTests
{
    [Fact]
    public void AWavFileReadsBackAsWrittenAndStereoIsMixedToMono()
    {
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue];
        var (read, rate) = WavFile.Read(WavFile.Write(samples, 22050));
        Assert.Equal(samples, read);
        Assert.Equal(22050, rate);

        var stereo = WavFile.Write([100, 300, -50, -150], 44100);
        // Byte 22 of the WAV header is the channel count. With 2 there, the four samples read as
        // two frames, each averaged: 100 and 300 give 200, -50 and -150 give -100.
        stereo[22] = 2;
        var (mono, _) = WavFile.Read(stereo);
        Assert.Equal([200, -100], mono);
    }

    [Fact]
    public void APreloadedSoundIsTheFileAsALoadReadsItAndStaysOneClip()
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        short[] samples = [5, -5, 300, 12];
        File.WriteAllBytes(Path.Combine(folder.Path, "pop.wav"), WavFile.Write(samples, 22050));
        SoundBank.Folder = folder.Path;
        // Preloading copes with a missing file and with a path outside Sounds/. The single error
        // checked below is the missing file's, logged once although it is also loaded later.
        SoundBank.Preload(["Sounds/pop", "Sounds/missing", "Levels/pop"]);
        var clip = SoundBank.Load("Sounds/pop");
        Assert.Equal(samples, clip!.Samples);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Same(clip, SoundBank.Load("Sounds/pop"));
        Assert.Null(SoundBank.Load("Sounds/missing"));
        Assert.Contains("\"Sounds/missing\"", Assert.Single(h.Errors));
    }

    [Theory]
    [InlineData("not a riff file at all", false)]
    [InlineData("8-bit", false)]
    [InlineData("no data", false)]
    [InlineData("not a riff file at all", true)]
    [InlineData("8-bit", true)]
    public void ABrokenSoundFileIsOneErrorLineNamingItAndPlaysNothing(string fault, bool preloaded)
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        var bytes = WavFile.Write([1, 2, 3], 44100);
        // Byte 34 of the header holds the bits per sample, and the data chunk begins at byte 36,
        // so cutting there leaves a valid format with no samples.
        bytes = fault switch
        {
            "8-bit" => Patch(bytes, 34, 8),
            "no data" => bytes[..36],
            _ => "not a riff file at all"u8.ToArray(),
        };
        File.WriteAllBytes(Path.Combine(folder.Path, "pop.wav"), bytes);
        SoundBank.Folder = folder.Path;
        if (preloaded)
        {
            SoundBank.Preload(["Sounds/pop"]);
        }

        Assert.Null(SoundBank.Load("Sounds/pop"));
        // Loaded twice on purpose: the failure is remembered, so a sound played often does not
        // fill the log.
        Assert.Null(SoundBank.Load("Sounds/pop"));
        Assert.Contains("\"Sounds/pop\"", Assert.Single(h.Errors));
    }

    [Theory]
    [InlineData("Sounds/nothing_here")]
    [InlineData("Sounds/../secrets")]
    [InlineData("Sounds/a/b")]
    [InlineData("Levels/join")]
    [InlineData("Sounds/")]
    public void APathThatNamesNoSoundIsOneErrorLineNamingItAndPlayGoesOn(string path)
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        SoundBank.Folder = folder.Path;
        var starts = 0;
        AudioMixer.SoundStarted += _ => starts++;
        // These paths name a missing file, climb out of the folder, go into a subfolder, lack the
        // Sounds/ prefix or have no name. The handle is empty for them all, and no start is
        // reported.
        Assert.True(AudioMixer.Play(path, AudioGroup.Effects).IsNone);
        Assert.True(AudioMixer.Play(path, AudioGroup.Effects).IsNone);
        Assert.Contains("\"" + path + "\"", Assert.Single(h.Errors));
        Assert.Equal(0, starts);
    }

    [Fact]
    public void WithNoBankFolderAtAllThereIsOneWarningAndSilence()
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        SoundBank.Folder = Path.Combine(folder.Path, "not rendered");
        // Two different sounds share one warning, as the missing folder is reported and not the
        // sounds in it.
        Assert.True(AudioMixer.Play("Sounds/join", AudioGroup.Effects).IsNone);
        Assert.True(AudioMixer.Play("Sounds/coin_land", AudioGroup.Effects).IsNone);
        Assert.Empty(h.Errors);
        Assert.Contains("not rendered", Assert.Single(h.Capture.Messages(LogChannel.Warning)));
    }

    [Fact]
    public void ASoundIsReadFromTheBankFolderOnceAndNamedAfterItsPath()
    {
        using var h = new Helper();
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Path, "join.wav"), WavFile.Write(new short[441], 44100));
        SoundBank.Folder = folder.Path;
        var clip = SoundBank.Load("Sounds/join");
        Assert.NotNull(clip);
        Assert.Same(clip, SoundBank.Load("Sounds/join"));
        // The clip's name drops the Sounds/ prefix, and 441 samples at 44100 Hz last 0.01 s.
        Assert.Equal(("join", 0.01), (clip.Name, clip.Duration));
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Changes the array it is given and returns that same array, so that it fits in a switch arm.
    /// </summary>
    private static byte[] Patch(byte[] b, int at, byte value)
    {
        b[at] = value;
        return b;
    }
}
