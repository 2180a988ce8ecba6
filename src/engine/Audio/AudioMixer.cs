namespace Engine.Audio;

/// <summary>What the audio log and listeners hear of a sound that started: its volume is the final one, 0 when muted.</summary>
public readonly record struct SoundStart(string Name, AudioGroup Group, float Volume, float Pitch);

/// <summary>A playing sound, as <see cref="AudioMixer"/> hands it out; stale once the sound ended.</summary>
public readonly record struct VoiceHandle(int Index, int Generation)
{
    /// <summary>The handle of no sound: what a play that was refused returns.</summary>
    public static VoiceHandle None => default;

    /// <summary>True for <see cref="None"/>.</summary>
    public bool IsNone => Generation == 0;
}

/// <summary>
/// The mixer (the current engine context's; see <see cref="MixerState"/>): voices in the mixing groups (effects,
/// music, UI) under a master volume and a mute, music with a crossfade from one loop to the next and ducking under a
/// fanfare. Every sound started is reported to <see cref="SoundStarted"/> with its final volume (the audio log). The
/// sound itself goes to <see cref="Backend"/>, which plays nothing until a host gives it a device. <see cref="Update"/>
/// runs once a frame (the listener does it). Main thread only; nothing allocates after a sound's first play.
/// </summary>
public static class AudioMixer
{
    /// <summary>Voices that can sound at once; the oldest one-shot makes way for a new sound beyond it.</summary>
    public const int MaxVoices = 64;

    private static MixerState State => Hosting.EngineContext.Current.Mixer;

    /// <summary>Raised for every sound started, muted ones too (with volume 0).</summary>
    public static event Action<SoundStart>? SoundStarted
    {
        add => State.SoundStarted += value;
        remove => State.SoundStarted -= value;
    }

    /// <summary>What plays the voices; a <see cref="NullAudioBackend"/> until a host sets a device's. Setting it stops every voice.</summary>
    public static IAudioBackend Backend
    {
        get => State.Backend;
        set => State.Backend = value;
    }

    /// <summary>The volume over every group, 0…1.</summary>
    public static float MasterVolume
    {
        get => State.MasterVolume;
        set => State.MasterVolume = value;
    }

    /// <summary>When true nothing is heard (the M key, --mute); sounds still start, at volume 0.</summary>
    public static bool Muted
    {
        get => State.Muted;
        set => State.Muted = value;
    }

    /// <summary>
    /// When true nothing is heard while the game is in the background (minimised or without focus): the game's
    /// own hold, not the player's choice, so it is kept apart from <see cref="Muted"/>.
    /// </summary>
    public static bool Suspended
    {
        get => State.Suspended;
        set => State.Suspended = value;
    }

    /// <summary>Seconds the mixer has run (the sum of <see cref="Update"/>'s frame times).</summary>
    public static double Now => State.Now;

    /// <summary>Stopwatch ticks the mixer and its backend have spent on the calling thread in starts and updates (statistics, benchmarks).</summary>
    public static long WorkTicks => State.WorkTicks;

    /// <summary>The music playing or fading in; null when none.</summary>
    public static string? CurrentMusic => State.CurrentMusic;

    /// <summary>The music's gain under ducking now, 0…1.</summary>
    public static float DuckGain => State.DuckGain;

    /// <summary>Voices sounding now (tests, statistics).</summary>
    public static int ActiveVoices => State.ActiveVoices;

    /// <summary>A group's volume, 0…1; 1 by default.</summary>
    public static float GetGroupVolume(AudioGroup group) => State.GetGroupVolume(group);

    /// <summary>Sets a group's volume, 0…1.</summary>
    public static void SetGroupVolume(AudioGroup group, float volume) => State.SetGroupVolume(group, volume);

    /// <summary>Whether a group sounds; on by default.</summary>
    public static bool IsGroupOn(AudioGroup group) => State.IsGroupOn(group);

    /// <summary>Switches a group on or off (sound or music off in the settings).</summary>
    public static void SetGroupOn(AudioGroup group, bool on) => State.SetGroupOn(group, on);

    /// <summary>The factor a sound's own volume is multiplied by in <paramref name="group"/> now: groups, master, mute, suspension, ducking.</summary>
    public static float GroupGain(AudioGroup group) => State.GroupGain(group);

    /// <summary>Starts the sound at <paramref name="path"/>; none (after the bank's error line) when there is no such sound.</summary>
    public static VoiceHandle Play(string path, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0f) =>
        State.Play(path, group, volume, pitch, loop, fadeIn);

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0…1) and <paramref name="pitch"/> (1 = as recorded), fading in over <paramref name="fadeIn"/> seconds.</summary>
    public static VoiceHandle Play(SoundClip clip, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0f) =>
        State.Play(clip, group, volume, pitch, loop, fadeIn);

    /// <summary>Has the backend make ready what the sound at <paramref name="path"/> needs, at start-up rather than at its first play.</summary>
    public static void Prepare(string path, bool loop = false) => State.Prepare(path, loop);

    /// <summary>Whether <paramref name="voice"/> still sounds; false for a stale or empty handle.</summary>
    public static bool IsPlaying(VoiceHandle voice) => State.IsPlaying(voice);

    /// <summary>Changes a playing sound's own volume and pitch.</summary>
    public static void Set(VoiceHandle voice, float volume, float pitch) => State.Set(voice, volume, pitch);

    /// <summary>Stops a sound, at once or fading out over <paramref name="fadeOut"/> seconds.</summary>
    public static void Stop(VoiceHandle voice, float fadeOut = 0f) => State.Stop(voice, fadeOut);

    /// <summary>
    /// Crossfades to the music at <paramref name="path"/> over <paramref name="crossfade"/> seconds: the music playing
    /// fades out as it fades in. The same music again goes on playing; a sting plays once (<paramref name="loop"/> false).
    /// </summary>
    public static void PlayMusic(string path, float crossfade = 1f, bool loop = true, float volume = 1f) =>
        State.PlayMusic(path, crossfade, loop, volume);

    /// <summary>Fades the music out over <paramref name="fade"/> seconds.</summary>
    public static void StopMusic(float fade = 1f) => State.StopMusic(fade);

    /// <summary>Lowers the music to <paramref name="level"/> for <paramref name="seconds"/> (under a fanfare), then brings it back over half a second.</summary>
    public static void Duck(float level, float seconds) => State.Duck(level, seconds);

    /// <summary>Advances fades, ducking and the ends of sounds by <paramref name="realDelta"/> seconds, then lets the backend feed its streams.</summary>
    public static void Update(float realDelta) => State.Update(realDelta);

    /// <summary>Stops every sound at once.</summary>
    public static void StopAll() => State.StopAll();

    /// <summary>Back to the start: no voices, every volume 1, not muted, no listeners, a backend that plays nothing (the old one disposed), an empty sound bank.</summary>
    public static void Reset() => State.Reset();
}
