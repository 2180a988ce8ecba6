/*
 * Plays one level through Program.Main, headless, muted and on autoplay, with a generated sound
 * bank, then checks the audio log that the run leaves behind. The log is read after Main has
 * returned and the WorldFixture is disposed.
 */
using Engine.Audio;
using Game;

namespace CrowdRunner.Tests;

[Collection(GameStatics.Name)]
public class AudioLogTests
{
    // The game as started from the command line: the bank of --sounds-dir, every sound in the log, none heard muted.
    [Fact]
    public void AMutedHeadlessLevelLogsEverySoundItStartsAtVolumeZero()
    {
        using var folder = new TempFolder();
        var bank = Directory.CreateDirectory(Path.Combine(folder.Path, "bank")).FullName;
        foreach (var path in GameSounds.All)
        {
            // The file name is the sound's path without the bank's prefix, plus ".wav"; the
            // content is 4410 zero samples at a rate of 44100.
            File.WriteAllBytes(Path.Combine(bank, path[SoundBank.PathPrefix.Length..] + ".wav"), WavFile.Write(new short[4410], 44100));
        }

        var log = Path.Combine(folder.Path, "audio.log");
        using (new WorldFixture())
        {
            Assert.Equal(0, Program.Main(["--headless", "--autoplay", "--levels", "1", "--mute", "--data-dir", Path.Combine(folder.Path, "data"), "--sounds-dir", bank, "--audio-log", log]));
        }

        var lines = File.ReadAllLines(log);
        Assert.StartsWith("# time name group volume; time 0 is unix ", lines[0]);
        // Past the header, splitting at spaces gives 0 time, 1 name, 2 group and 3 volume.
        var sounds = lines[1..].Select(l => l.Split(' ')).ToList();
        Assert.All(sounds, s => Assert.Equal("0.00", s[3]));
        var names = sounds.Select(s => s[1]).ToList();
        Assert.Contains("join", names);
        Assert.Equal(14, names.Count(n => n == "coin_land"));
        // Distinct keeps the order of first appearance, so this also checks that menu, run and
        // ending music start in that order.
        Assert.Equal(["music_menu", "music_run", "music_ending"], sounds.Where(s => s[2] == "music").Select(s => s[1]).Distinct());
    }
}
