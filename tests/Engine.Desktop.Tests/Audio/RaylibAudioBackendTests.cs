using Engine.Audio;
using Engine.Desktop.Audio;
using TestSupport;

namespace Engine.Desktop.Tests.Audio;

// It points the process's sound-server variable elsewhere and opens the machine's audio device: nothing may run beside it.
[Collection(ProcessState.Name)]
public sealed class RaylibAudioBackendTests
{
    // A sound server that is not there: the device layer tries it and what else the machine has, and gives up.
    [Fact]
    public void WithNoSoundServerTheDeviceOpensOrTheGameRunsSilentWithOneInformationLine()
    {
        using var world = new WorldFixture();
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:/nonexistent/crowdrunner-no-server");
        try
        {
            var started = DateTime.UtcNow;
            using var backend = RaylibAudioBackend.TryOpen();
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(RaylibAudioBackend.OpenTimeoutSeconds + 5));
            var lines = world.Capture.Messages(LogChannel.Information).ToList();
            if (backend is null)
            {
                Assert.Equal("No audio device: the game runs silent.", Assert.Single(lines));
                AudioMixer.Play(new SoundClip("Sounds/pop", new short[441], 44100), AudioGroup.Effects);
            }
            else
            {
                // A machine with a sound card plays on it.
                Assert.Empty(lines);
                Assert.True(backend.Start(new SoundClip("Sounds/pop", new short[441], 44100), 0f, 1f, false) >= 0);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("PULSE_SERVER", server);
        }
    }
}
