using System.Diagnostics;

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
/// The process's mixer: voices in the mixing groups (effects, music, UI) under a master volume and a mute, music with
/// a crossfade from one loop to the next and ducking under a fanfare. Every sound started is reported to
/// <see cref="SoundStarted"/> with its final volume (the audio log). The sound itself goes to <see cref="Backend"/>,
/// which plays nothing until a host gives it a device. <see cref="Update"/> runs once a frame (the listener does it).
/// Main thread only; nothing allocates after a sound's first play.
/// </summary>
public static class AudioMixer
{
    /// <summary>Voices that can sound at once; the oldest one-shot makes way for a new sound beyond it.</summary>
    public const int MaxVoices = 64;

    private static readonly Voice[] Voices = new Voice[MaxVoices];
    private static readonly float[] GroupVolumes = [1f, 1f, 1f];
    private static readonly bool[] GroupOn = [true, true, true];
    private static IAudioBackend _backend = new NullAudioBackend();
    private static float _master = 1f;
    private static bool _muted;
    private static bool _suspended;
    private static double _now;
    private static int _generation;
    private static VoiceHandle _music;
    private static string? _musicPath;
    private static float _duck = 1f;
    private static float _duckLevel = 1f;
    private static double _duckUntil;
    private static bool _dirty;
    private static long _workTicks;

    /// <summary>Raised for every sound started, muted ones too (with volume 0).</summary>
    public static event Action<SoundStart>? SoundStarted;

    /// <summary>What plays the voices; a <see cref="NullAudioBackend"/> until a host sets a device's. Setting it stops every voice.</summary>
    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            StopAll();
            _backend = value;
        }
    }

    /// <summary>The volume over every group, 0…1.</summary>
    public static float MasterVolume
    {
        get => _master;
        set => Change(ref _master, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <summary>When true nothing is heard (the M key, --mute); sounds still start, at volume 0.</summary>
    public static bool Muted
    {
        get => _muted;
        set
        {
            if (_muted != value)
            {
                _muted = value;
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// When true nothing is heard while the game is in the background (minimised or without focus): the game's
    /// own hold, not the player's choice, so it is kept apart from <see cref="Muted"/>.
    /// </summary>
    public static bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended != value)
            {
                _suspended = value;
                _dirty = true;
            }
        }
    }

    /// <summary>Seconds the mixer has run (the sum of <see cref="Update"/>'s frame times).</summary>
    public static double Now => _now;

    /// <summary>Stopwatch ticks the mixer and its backend have spent on the calling thread in starts and updates (statistics, benchmarks).</summary>
    public static long WorkTicks => _workTicks;

    /// <summary>The music playing or fading in; null when none.</summary>
    public static string? CurrentMusic => _musicPath;

    /// <summary>The music's gain under ducking now, 0…1.</summary>
    public static float DuckGain => _duck;

    /// <summary>A group's volume, 0…1; 1 by default.</summary>
    public static float GetGroupVolume(AudioGroup group) => GroupVolumes[(int)group];

    /// <summary>Sets a group's volume, 0…1.</summary>
    public static void SetGroupVolume(AudioGroup group, float volume) =>
        Change(ref GroupVolumes[(int)group], Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f));

    /// <summary>Whether a group sounds; on by default.</summary>
    public static bool IsGroupOn(AudioGroup group) => GroupOn[(int)group];

    /// <summary>Switches a group on or off (sound or music off in the settings).</summary>
    public static void SetGroupOn(AudioGroup group, bool on)
    {
        if (GroupOn[(int)group] != on)
        {
            GroupOn[(int)group] = on;
            _dirty = true;
        }
    }

    /// <summary>The factor a sound's own volume is multiplied by in <paramref name="group"/> now: groups, master, mute, suspension, ducking.</summary>
    public static float GroupGain(AudioGroup group)
    {
        if (_muted || _suspended || !GroupOn[(int)group])
        {
            return 0f;
        }

        var gain = _master * GroupVolumes[(int)group];
        return group == AudioGroup.Music ? gain * _duck : gain;
    }

    /// <summary>Starts the sound at <paramref name="path"/>; none (after the bank's error line) when there is no such sound.</summary>
    public static VoiceHandle Play(string path, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0f) =>
        SoundBank.Load(path) is { } clip ? Play(clip, group, volume, pitch, loop, fadeIn) : VoiceHandle.None;

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0…1) and <paramref name="pitch"/> (1 = as recorded), fading in over <paramref name="fadeIn"/> seconds.</summary>
    public static VoiceHandle Play(SoundClip clip, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var began = Stopwatch.GetTimestamp();
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        var index = FreeVoice();
        ref var v = ref Voices[index];
        if (v.Active)
        {
            _backend.Stop(v.BackendVoice);
        }

        _generation = _generation == int.MaxValue ? 1 : _generation + 1;
        v = new Voice
        {
            Active = true,
            Generation = _generation,
            Clip = clip,
            Group = group,
            Volume = volume,
            Pitch = pitch,
            Loop = loop,
            StartedAt = _now,
            EndsAt = loop ? double.PositiveInfinity : _now + (clip.Duration / pitch),
            Fade = fadeIn > 0f ? 0f : 1f,
            FadeTarget = 1f,
            FadeRate = fadeIn > 0f ? 1f / fadeIn : 0f,
        };
        var heard = volume * GroupGain(group);
        v.SentVolume = heard * v.Fade;
        v.SentPitch = pitch;
        v.BackendVoice = _backend.Start(clip, v.SentVolume, pitch, loop);
        _workTicks += Stopwatch.GetTimestamp() - began;
        SoundStarted?.Invoke(new SoundStart(clip.Name, group, heard, pitch));
        return new VoiceHandle(index, v.Generation);
    }

    /// <summary>Has the backend make ready what the sound at <paramref name="path"/> needs, at start-up rather than at its first play.</summary>
    public static void Prepare(string path, bool loop = false)
    {
        if (SoundBank.Load(path) is { } clip)
        {
            _backend.Prepare(clip, loop);
        }
    }

    /// <summary>Whether <paramref name="voice"/> still sounds; false for a stale or empty handle.</summary>
    public static bool IsPlaying(VoiceHandle voice) => Find(voice) >= 0;

    /// <summary>Changes a playing sound's own volume and pitch.</summary>
    public static void Set(VoiceHandle voice, float volume, float pitch)
    {
        var i = Find(voice);
        if (i < 0)
        {
            return;
        }

        ref var v = ref Voices[i];
        v.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        var newPitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        if (!v.Loop && newPitch != v.Pitch)
        {
            // What is left of the clip now plays at the new rate.
            v.EndsAt = _now + ((v.EndsAt - _now) * v.Pitch / newPitch);
        }

        v.Pitch = newPitch;
        Push(ref v);
    }

    /// <summary>Stops a sound, at once or fading out over <paramref name="fadeOut"/> seconds.</summary>
    public static void Stop(VoiceHandle voice, float fadeOut = 0f)
    {
        var i = Find(voice);
        if (i < 0)
        {
            return;
        }

        ref var v = ref Voices[i];
        if (fadeOut > 0f)
        {
            v.FadeTarget = 0f;
            v.FadeRate = 1f / fadeOut;
            v.StopWhenSilent = true;
        }
        else
        {
            End(ref v);
        }
    }

    /// <summary>
    /// Crossfades to the music at <paramref name="path"/> over <paramref name="crossfade"/> seconds: the music playing
    /// fades out as it fades in. The same music again goes on playing; a sting plays once (<paramref name="loop"/> false).
    /// </summary>
    public static void PlayMusic(string path, float crossfade = 1f, bool loop = true, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path == _musicPath && IsPlaying(_music))
        {
            return;
        }

        Stop(_music, crossfade);
        _musicPath = path;
        _music = Play(path, AudioGroup.Music, volume, 1f, loop, crossfade);
        if (_music.IsNone)
        {
            _musicPath = null;
        }
    }

    /// <summary>Fades the music out over <paramref name="fade"/> seconds.</summary>
    public static void StopMusic(float fade = 1f)
    {
        Stop(_music, fade);
        _music = VoiceHandle.None;
        _musicPath = null;
    }

    /// <summary>Lowers the music to <paramref name="level"/> for <paramref name="seconds"/> (under a fanfare), then brings it back over half a second.</summary>
    public static void Duck(float level, float seconds)
    {
        _duckLevel = Math.Clamp(level, 0f, 1f);
        _duckUntil = Math.Max(_duckUntil, _now + seconds);
    }

    /// <summary>Advances fades, ducking and the ends of sounds by <paramref name="realDelta"/> seconds, then lets the backend feed its streams.</summary>
    public static void Update(float realDelta)
    {
        var began = Stopwatch.GetTimestamp();
        var dt = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;
        _now += dt;
        var duckTarget = _now < _duckUntil ? _duckLevel : 1f;
        if (_duck != duckTarget)
        {
            // Down fast (0.15 s from full), back up slowly (0.5 s).
            var step = dt / (duckTarget < _duck ? 0.15f : 0.5f);
            _duck = duckTarget < _duck ? Math.Max(duckTarget, _duck - step) : Math.Min(duckTarget, _duck + step);
            _dirty = true;
        }

        for (var i = 0; i < Voices.Length; i++)
        {
            ref var v = ref Voices[i];
            if (!v.Active)
            {
                continue;
            }

            if (_now >= v.EndsAt)
            {
                End(ref v, ended: true);
                continue;
            }

            if (v.Fade != v.FadeTarget)
            {
                var step = v.FadeRate > 0f ? v.FadeRate * dt : 1f;
                v.Fade = v.FadeTarget > v.Fade ? Math.Min(v.FadeTarget, v.Fade + step) : Math.Max(v.FadeTarget, v.Fade - step);
                if (v.Fade <= 0f && v.StopWhenSilent)
                {
                    End(ref v);
                    continue;
                }

                Push(ref v);
            }
            else if (_dirty)
            {
                Push(ref v);
            }
        }

        _dirty = false;
        _backend.Update();
        _workTicks += Stopwatch.GetTimestamp() - began;
    }

    /// <summary>Stops every sound at once.</summary>
    public static void StopAll()
    {
        for (var i = 0; i < Voices.Length; i++)
        {
            if (Voices[i].Active)
            {
                End(ref Voices[i]);
            }
        }

        _music = VoiceHandle.None;
        _musicPath = null;
    }

    /// <summary>Voices sounding now (tests, statistics).</summary>
    public static int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in Voices)
            {
                n += v.Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Back to the start: no voices, every volume 1, not muted, no listeners, a backend that plays nothing (the old one disposed).</summary>
    public static void Reset()
    {
        StopAll();
        var old = _backend;
        _backend = new NullAudioBackend();
        old.Dispose();
        _master = 1f;
        _muted = false;
        _suspended = false;
        Array.Fill(GroupVolumes, 1f);
        Array.Fill(GroupOn, true);
        _now = 0;
        _duck = _duckLevel = 1f;
        _duckUntil = 0;
        SoundStarted = null;
        SoundBank.Clear();
    }

    private static void Change(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            _dirty = true;
        }
    }

    private static int Find(VoiceHandle voice)
    {
        if (voice.IsNone || (uint)voice.Index >= MaxVoices)
        {
            return -1;
        }

        ref var v = ref Voices[voice.Index];
        return v.Active && v.Generation == voice.Generation ? voice.Index : -1;
    }

    private static int FreeVoice()
    {
        var oldest = -1;
        for (var i = 0; i < Voices.Length; i++)
        {
            if (!Voices[i].Active)
            {
                return i;
            }

            // Loops (music, engines) keep their place; the oldest one-shot gives way.
            if (!Voices[i].Loop && (oldest < 0 || Voices[i].StartedAt < Voices[oldest].StartedAt))
            {
                oldest = i;
            }
        }

        return oldest >= 0 ? oldest : 0;
    }

    private static void Push(ref Voice v)
    {
        var volume = v.Volume * v.Fade * GroupGain(v.Group);
        if (volume != v.SentVolume || v.Pitch != v.SentPitch)
        {
            v.SentVolume = volume;
            v.SentPitch = v.Pitch;
            _backend.Set(v.BackendVoice, volume, v.Pitch);
        }
    }

    private static void End(ref Voice v, bool ended = false)
    {
        _backend.Stop(v.BackendVoice, ended);
        v.Active = false;
        v.Clip = null;
    }

    private struct Voice
    {
        public bool Active;
        public int Generation;
        public SoundClip? Clip;
        public AudioGroup Group;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public double StartedAt;
        public double EndsAt;
        public float Fade;
        public float FadeTarget;
        public float FadeRate;
        public bool StopWhenSilent;
        public float SentVolume;
        public float SentPitch;
        public int BackendVoice;
    }
}
