/*
 * Checks the static AudioMixer: how long voices last, how volumes combine, how music fades, and
 * what becomes of the audio device when the engine context is replaced. The Helper made in each
 * test brings a fresh context, so volumes, mute and Backend are set after it. Tests that look at
 * what reaches the device install a RecordingBackend, which numbers voices from 0 in the order
 * they start; the others go by the handles Play returns, the voice count or the SoundStarted
 * event. Time passes only through the Helper's RunFor and Frames.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    [Fact]
    public void AVoiceEndsAfterItsClipAtItsPitchWhileALoopGoesOnUntilStopped()
    {
        using var h = new Helper();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var tone = Tone("tone", 0.5);
        // At pitch 2 the half-second clip lasts 0.25 s, so it is over at the first check, 0.3 s
        // in; at pitch 1 it is over at the second, 0.6 s in.
        var fast = AudioMixer.Play(tone, AudioGroup.Effects, pitch: 2f);
        var normal = AudioMixer.Play(tone, AudioGroup.Effects);
        var loop = AudioMixer.Play(tone, AudioGroup.Effects, loop: true);
        h.RunFor(0.3f);
        Assert.False(AudioMixer.IsPlaying(fast));
        Assert.True(AudioMixer.IsPlaying(normal));
        h.RunFor(0.3f);
        Assert.False(AudioMixer.IsPlaying(normal));
        Assert.True(AudioMixer.IsPlaying(loop));
        AudioMixer.Stop(loop);
        Assert.False(AudioMixer.IsPlaying(loop));
        Assert.Equal(0, AudioMixer.ActiveVoices);
    }

    [Fact]
    public void MusicCrossfadesDucksAndComesBack()
    {
        using var h = new Helper();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var backend = new RecordingBackend();
        AudioMixer.Backend = backend;
        SoundBank.Register(Tone(SoundBank.PathOf("menu"), 5));
        SoundBank.Register(Tone(SoundBank.PathOf("run"), 5));
        AudioMixer.PlayMusic("Sounds/menu", 1f);
        h.RunFor(1f);
        Assert.Equal(1f, backend.Volume(0), 3);
        // Asking for the track that is already playing starts no second voice, so scenes may
        // repeat the call freely.
        AudioMixer.PlayMusic("Sounds/menu", 1f);
        Assert.Single(backend.Started);
        AudioMixer.PlayMusic("Sounds/run", 1f);
        // Half of the one-second crossfade: the old track has fallen to about 0.5 and the new one
        // has risen as far.
        h.RunFor(0.5f);
        Assert.InRange(backend.Volume(0), 0.45f, 0.55f);
        Assert.InRange(backend.Volume(1), 0.45f, 0.55f);
        // Now 1.1 s into the fade, so the old voice is stopped on the device and not just left
        // playing at volume 0.
        h.RunFor(0.6f);
        Assert.Equal([0], backend.Stopped);
        Assert.Equal("Sounds/run", AudioMixer.CurrentMusic);

        // Ducking holds the music at a quarter for one second and then lets it rise again: still
        // 0.25 after 0.5 s, back at 1 after 1.7 s.
        AudioMixer.Duck(0.25f, 1f);
        h.RunFor(0.5f);
        Assert.Equal(0.25f, backend.Volume(1), 3);
        h.RunFor(1.2f);
        Assert.Equal(1f, backend.Volume(1), 3);
    }

    /// <summary>
    /// The sound is played at 0.5, so a master of 0.5 gives 0.25, while the music volume in the
    /// fifth column's neighbour changes nothing for an effect. A negative or NaN master counts as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, 1f, false, 0.25f)]
    [InlineData(1f, 1f, 0.5f, false, 0.5f)]
    [InlineData(1f, 1f, 1f, true, 0f)]
    [InlineData(-3f, 1f, 1f, false, 0f)]
    [InlineData(float.NaN, 1f, 1f, false, 0f)]
    public void AnEffectIsHeardAtItsVolumeTimesItsGroupTimesMasterAndNotAtAllMuted(float master, float effects, float music, bool muted, float heard)
    {
        using var h = new Helper();
        var starts = new List<SoundStart>();
        AudioMixer.SoundStarted += starts.Add;
        AudioMixer.MasterVolume = master;
        AudioMixer.SetGroupVolume(AudioGroup.Effects, effects);
        AudioMixer.SetGroupVolume(AudioGroup.Music, music);
        AudioMixer.Muted = muted;
        AudioMixer.Play(Tone("pop", 0.1), AudioGroup.Effects, 0.5f, 1.2f);
        // The event is raised once even when muted; its volume is then 0, so a listener still
        // learns of sounds nobody hears.
        var s = Assert.Single(starts);
        Assert.Equal(("pop", AudioGroup.Effects, 1.2f), (s.Name, s.Group, s.Pitch));
        Assert.Equal(heard, s.Volume, 4);
    }

    [Fact]
    public void AMutedOrSwitchedOffGroupReachesTheVoicesAlreadyPlaying()
    {
        using var h = new Helper();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var backend = new RecordingBackend();
        AudioMixer.Backend = backend;
        AudioMixer.Play(Tone("engine", 1), AudioGroup.Effects, 0.8f, loop: true);
        AudioMixer.Muted = true;
        // Voices already playing take up a changed mute or group switch when a frame runs, hence a
        // frame before each check.
        h.Frames();
        Assert.Equal(0f, backend.Volume(0));
        AudioMixer.Muted = false;
        AudioMixer.SetGroupOn(AudioGroup.Effects, false);
        h.Frames();
        Assert.Equal(0f, backend.Volume(0));
        AudioMixer.SetGroupOn(AudioGroup.Effects, true);
        h.Frames();
        // The voice's own 0.8 outlives both switches, as the mixer scales it anew and does not
        // overwrite it.
        Assert.Equal(0.8f, backend.Volume(0), 4);
    }

    [Fact]
    public void PastTheVoiceLimitTheOldestOneShotGivesWayAndLoopsKeepTheirPlace()
    {
        using var h = new Helper();
        var loop = AudioMixer.Play(Tone("engine", 1), AudioGroup.Effects, loop: true);
        var first = AudioMixer.Play(Tone("pop", 1), AudioGroup.Effects);
        // With the loop and the first pop this asks for two voices more than the limit, so the
        // oldest pops have to go although the loop is older than they are.
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            AudioMixer.Play(Tone("pop", 1), AudioGroup.Effects);
        }

        Assert.True(AudioMixer.IsPlaying(loop));
        Assert.False(AudioMixer.IsPlaying(first));
        Assert.Equal(AudioMixer.MaxVoices, AudioMixer.ActiveVoices);
    }

    [Fact]
    public void ASpatialSourceIsQuieterFarFromTheListenerAndFollowsItsVolumeAndPitch()
    {
        using var h = new Helper();
        new SceneObject("Ears").AddComponent<AudioListener>();
        var backend = new RecordingBackend();
        AudioMixer.Backend = backend;
        SoundBank.Register(Tone(SoundBank.PathOf("engine"), 1));
        var car = new SceneObject("Car");
        car.Transform.Position = new System.Numerics.Vector3(0, 0, 40);
        var source = car.AddComponent<AudioSource>();
        source.Clip = "Sounds/engine";
        source.Loop = true;
        source.Spatial = true;
        source.Play();
        // At 40 units from the listener the start itself is already scaled to 0.25; no frame is
        // needed first.
        Assert.Equal(0.25f, backend.Volume(0), 3);
        car.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        // Distance is worked out again as frames run, so the move to 5 units, where the source is
        // at full volume, shows only after them.
        h.Frames(2);
        Assert.Equal(1f, backend.Volume(0), 3);
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        // Unlike a move, a new volume or pitch on the source reaches the device at once, with no
        // frame between. So does the stop when its object is deactivated.
        Assert.Equal((0.5f, 1.5f), (backend.Volume(0), backend.Pitch(0)));
        car.SetActive(false);
        Assert.Equal([0], backend.Stopped);
    }

    // A test's context is let go at the next reset: the device it was given closes then, and the next starts at the defaults.
    [Fact]
    public void ReplacingTheContextDisposesItsMixersBackendAndTheFreshOneStartsAtTheDefaults()
    {
        var backend = new RecordingBackend();
        using (var h = new Helper())
        {
            AudioMixer.Backend = backend;
            (AudioMixer.MasterVolume, AudioMixer.Muted) = (0.3f, true);
            AudioMixer.SetGroupOn(AudioGroup.Music, false);
            SoundBank.Register(Tone(SoundBank.PathOf("menu"), 5));
            AudioMixer.PlayMusic("Sounds/menu");
            Assert.False(backend.Disposed);
        }

        Assert.True(backend.Disposed);
        // Voice 0 is the menu music: it was started although its group was switched off, and is
        // stopped when its mixer goes.
        Assert.Equal([0], backend.Stopped);
        Assert.IsType<NullAudioBackend>(AudioMixer.Backend);
        Assert.Equal((1f, false, 1f, null, 0), (AudioMixer.MasterVolume, AudioMixer.Muted, AudioMixer.GroupGain(AudioGroup.Music), AudioMixer.CurrentMusic, AudioMixer.ActiveVoices));
    }

    /// <summary>
    /// Makes a clip of silence, as only its length matters here: 0.5 s is 22050 samples at 44100
    /// Hz.
    /// </summary>
    private static SoundClip Tone(string path, double seconds) => new(path, new short[(int)(44100 * seconds)], 44100);

    /// <summary>A backend that keeps what it was told: each voice's last volume and pitch, and the voices stopped.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Keyed by voice number. Entries stay after a stop, so the last volume of a stopped voice
        /// can still be read; asking for a voice that never started throws.
        /// </summary>
        private readonly Dictionary<int, (float Volume, float Pitch)> _voices = [];

        public List<string> Started { get; } = [];

        public List<int> Stopped { get; } = [];

        public bool IsAudible => true;

        public bool Disposed { get; private set; }

        public float Volume(int voice) => _voices[voice].Volume;

        public float Pitch(int voice) => _voices[voice].Pitch;

        public void Prepare(SoundClip clip, bool loop)
        {
        }

        /// <summary>
        /// The voice number is the clip's index in Started, so numbers are never reused and a test
        /// can tell voices by the order of its Play calls.
        /// </summary>
        public int Start(SoundClip clip, float volume, float pitch, bool loop)
        {
            Started.Add(clip.Name);
            _voices[Started.Count - 1] = (volume, pitch);
            return Started.Count - 1;
        }

        public void Set(int voice, float volume, float pitch) => _voices[voice] = (volume, pitch);

        /// <summary>
        /// Takes down the voice whatever the ended flag says, so Stopped alone does not tell why a
        /// voice went.
        /// </summary>
        public void Stop(int voice, bool ended = false) => Stopped.Add(voice);

        public void Update()
        {
        }

        public void Dispose() => Disposed = true;
    }
}
