/*
 * Plays sounds in a fixed set of voice slots and follows their fades and ends by its own clock.
 * Play claims a slot, starts the clip on the backend and returns a handle of slot index and
 * generation, by which Set, Stop and IsPlaying find the slot again. A change to the master, mute,
 * suspension or group settings only marks the mixer dirty; the next Update sends the new volumes.
 * Update therefore has to run each frame: it moves the clock, the duck and the fades, ends voices
 * whose time is up, and then lets the backend do its own work.
 */
using System.Diagnostics;

namespace Engine.Audio;

/// <summary>The mixer of one engine context, behind <see cref="AudioMixer"/>; it plays the sounds of that context's bank.</summary>
public sealed class MixerState
{
    private readonly SoundBankState _bank;
    /// <summary>
    /// Slots are reused in place and never moved, so an index stays good while its generation
    /// matches.
    /// </summary>
    private readonly Voice[] _voices = new Voice[AudioMixer.MaxVoices];
    /// <summary>
    /// Indexed by the number of the AudioGroup, as is _groupOn; a group added to the enum needs an
    /// entry in both.
    /// </summary>
    private readonly float[] _groupVolumes = [1f, 1f, 1f];
    private readonly bool[] _groupOn = [true, true, true];
    private IAudioBackend _backend = new NullAudioBackend();
    private float _master = 1f;
    private bool _muted;
    private bool _suspended;
    /// <summary>
    /// Seconds summed from Update's deltas. StartedAt, EndsAt and _duckUntil are points on this
    /// clock.
    /// </summary>
    private double _now;
    private int _generation;
    private VoiceHandle _music;
    private string? _musicPath;
    /// <summary>
    /// The gain applied now. It moves towards _duckLevel until _duckUntil has passed, then back to
    /// 1.
    /// </summary>
    private float _duck = 1f;
    private float _duckLevel = 1f;
    private double _duckUntil;
    /// <summary>
    /// Set when a shared gain changed, so that Update pushes voices that aren't fading as well.
    /// </summary>
    private bool _dirty;
    private long _workTicks;

    /// <summary>A mixer at its defaults that plays the sounds of <paramref name="bank"/>.</summary>
    public MixerState(SoundBankState bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bank = bank;
    }

    /// <inheritdoc cref="AudioMixer.SoundStarted"/>
    public event Action<SoundStart>? SoundStarted;

    /// <inheritdoc cref="AudioMixer.Backend"/>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Voices hold handles given by the old backend, so they are stopped there before the
            // new one takes over.
            StopAll();
            _backend = value;
        }
    }

    /// <inheritdoc cref="AudioMixer.MasterVolume"/>
    public float MasterVolume
    {
        get => _master;
        set => Change(ref _master, Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f));
    }

    /// <inheritdoc cref="AudioMixer.Muted"/>
    public bool Muted
    {
        get => _muted;
        set => Change(ref _muted, value);
    }

    /// <inheritdoc cref="AudioMixer.Suspended"/>
    public bool Suspended
    {
        get => _suspended;
        set => Change(ref _suspended, value);
    }

    /// <inheritdoc cref="AudioMixer.Now"/>
    public double Now => _now;

    /// <inheritdoc cref="AudioMixer.WorkTicks"/>
    public long WorkTicks => _workTicks;

    /// <inheritdoc cref="AudioMixer.CurrentMusic"/>
    public string? CurrentMusic => _musicPath;

    /// <inheritdoc cref="AudioMixer.DuckGain"/>
    public float DuckGain => _duck;

    /// <inheritdoc cref="AudioMixer.GetGroupVolume"/>
    public float GetGroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    /// <inheritdoc cref="AudioMixer.SetGroupVolume"/>
    public void SetGroupVolume(AudioGroup group, float volume) =>
        Change(ref _groupVolumes[(int)group], Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f));

    /// <inheritdoc cref="AudioMixer.IsGroupOn"/>
    public bool IsGroupOn(AudioGroup group) => _groupOn[(int)group];

    /// <inheritdoc cref="AudioMixer.SetGroupOn"/>
    public void SetGroupOn(AudioGroup group, bool on) => Change(ref _groupOn[(int)group], on);

    /// <inheritdoc cref="AudioMixer.GroupGain"/>
    public float GroupGain(AudioGroup group)
    {
        // Silence is a gain of 0, not a stop: the voices stay active and their clock runs on, so a
        // clip can end unheard.
        if (_muted || _suspended || !_groupOn[(int)group])
        {
            return 0f;
        }

        // With master 0.5, music volume 0.8 and a duck of 0.5, music gets 0.5 * 0.8 * 0.5 = 0.2;
        // another group with the same volume gets 0.4.
        var gain = _master * _groupVolumes[(int)group];
        return group == AudioGroup.Music ? gain * _duck : gain;
    }

    /// <inheritdoc cref="AudioMixer.Play(string, AudioGroup, float, float, bool, float)"/>
    public VoiceHandle Play(string path, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0f) =>
        _bank.Load(path) is { } clip ? Play(clip, group, volume, pitch, loop, fadeIn) : VoiceHandle.None;

    /// <inheritdoc cref="AudioMixer.Play(SoundClip, AudioGroup, float, float, bool, float)"/>
    public VoiceHandle Play(SoundClip clip, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, float fadeIn = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var began = Stopwatch.GetTimestamp();
        // A volume that isn't finite becomes silence and such a pitch becomes 1. The lower pitch
        // bound also keeps the division for EndsAt away from zero.
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        var index = FreeVoice();
        ref var v = ref _voices[index];
        // With no slot free, FreeVoice hands back one still sounding, which has to be stopped on
        // the backend before its handle is overwritten.
        if (v.Active)
        {
            _backend.Stop(v.BackendVoice);
        }

        // Each start gets a new number, which makes handles to the slot's earlier voice stale. It
        // wraps to 1, so 0 is never given out, and Reset leaves it running so that handles from
        // before don't match new voices.
        _generation = _generation == int.MaxValue ? 1 : _generation + 1;
        // A 3 s clip started at 10 with pitch 2 gets EndsAt 11.5; a loop gets infinity and ends
        // only by a stop or by losing its slot.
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
        // The volume without the fade-in, for the event: a sound fading in starts at 0 on the
        // backend but is reported at the level it is heading for.
        var heard = volume * GroupGain(group);
        v.SentVolume = heard * v.Fade;
        v.SentPitch = pitch;
        // A backend that cannot play the clip returns -1; the voice still holds its slot and runs
        // out by the clock.
        v.BackendVoice = _backend.Start(clip, v.SentVolume, pitch, loop);
        // Counted before the event is raised, so the time subscribers take stays out of the
        // mixer's figure.
        _workTicks += Stopwatch.GetTimestamp() - began;
        SoundStarted?.Invoke(new SoundStart(clip.Name, group, heard, pitch));
        return new VoiceHandle(index, v.Generation);
    }

    /// <inheritdoc cref="AudioMixer.Prepare"/>
    public void Prepare(string path, bool loop = false)
    {
        if (_bank.Load(path) is { } clip)
        {
            _backend.Prepare(clip, loop);
        }
    }

    /// <inheritdoc cref="AudioMixer.IsPlaying"/>
    public bool IsPlaying(VoiceHandle voice) => Find(voice) >= 0;

    /// <inheritdoc cref="AudioMixer.Set"/>
    public void Set(VoiceHandle voice, float volume, float pitch)
    {
        var i = Find(voice);
        if (i < 0)
        {
            return;
        }

        ref var v = ref _voices[i];
        v.Volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        var newPitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.05f, 8f);
        // With 4 s left at pitch 1, a change to pitch 2 leaves 4 * 1 / 2 = 2 s. This must use the
        // old v.Pitch, so it comes before the assignment; a loop has no end to move.
        if (!v.Loop && newPitch != v.Pitch)
        {
            // What is left of the clip now plays at the new rate.
            v.EndsAt = _now + ((v.EndsAt - _now) * v.Pitch / newPitch);
        }

        v.Pitch = newPitch;
        // Sent at once rather than at the next Update, unlike the shared settings.
        Push(ref v);
    }

    /// <inheritdoc cref="AudioMixer.Stop"/>
    public void Stop(VoiceHandle voice, float fadeOut = 0f)
    {
        var i = Find(voice);
        if (i < 0)
        {
            return;
        }

        ref var v = ref _voices[i];
        // A fading voice stays active and its handle stays valid. The rate is for a fall from
        // full: at Fade 0.5, a fadeOut of 2 s takes 0.5 a second and so lasts 1 s.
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

    /// <inheritdoc cref="AudioMixer.PlayMusic"/>
    public void PlayMusic(string path, float crossfade = 1f, bool loop = true, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Asking again for the music already playing leaves it as it is, even when the volume or
        // loop asked for differs.
        if (path == _musicPath && IsPlaying(_music))
        {
            return;
        }

        // The old music fades in its own slot while the new one rises in another, so _music can be
        // replaced straight away.
        Stop(_music, crossfade);
        _musicPath = path;
        _music = Play(path, AudioGroup.Music, volume, 1f, loop, crossfade);
        // The bank had no such sound: the old music still goes, and no path is left as current.
        if (_music.IsNone)
        {
            _musicPath = null;
        }
    }

    /// <inheritdoc cref="AudioMixer.StopMusic"/>
    public void StopMusic(float fade = 1f)
    {
        Stop(_music, fade);
        _music = VoiceHandle.None;
        _musicPath = null;
    }

    /// <inheritdoc cref="AudioMixer.Duck"/>
    public void Duck(float level, float seconds)
    {
        _duckLevel = Math.Clamp(level, 0f, 1f);
        // The newest level wins but the later end stays: a duck to 0.5 for 3 s, then at once one
        // to 0.2 for 1 s, holds 0.2 for the whole 3 s.
        _duckUntil = Math.Max(_duckUntil, _now + seconds);
    }

    /// <inheritdoc cref="AudioMixer.Update"/>
    public void Update(float realDelta)
    {
        var began = Stopwatch.GetTimestamp();
        // A negative or non-finite delta counts as 0, so the clock never runs backwards.
        var dt = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;
        _now += dt;
        var duckTarget = _now < _duckUntil ? _duckLevel : 1f;
        if (_duck != duckTarget)
        {
            // Down fast (0.15 s from full), back up slowly (0.5 s).
            var step = dt / (duckTarget < _duck ? 0.15f : 0.5f);
            // A frame of 0.03 s lowers the gain by 0.2 but raises it by only 0.06; Max and Min
            // keep it from passing the target.
            _duck = duckTarget < _duck ? Math.Max(duckTarget, _duck - step) : Math.Min(duckTarget, _duck + step);
            _dirty = true;
        }

        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active)
            {
                continue;
            }

            // Tested before the fade, so a clip that has run out is reported as ended, not as cut
            // off.
            if (_now >= v.EndsAt)
            {
                End(ref v, ended: true);
                continue;
            }

            if (v.Fade != v.FadeTarget)
            {
                // The rate is 0 when the fade time was infinite; the step of 1 then finishes the
                // fade in this update.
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

        // Cleared only after the loop, when each voice still active has been pushed with the new
        // gains.
        _dirty = false;
        _backend.Update();
        _workTicks += Stopwatch.GetTimestamp() - began;
    }

    /// <inheritdoc cref="AudioMixer.StopAll"/>
    public void StopAll()
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active)
            {
                End(ref _voices[i]);
            }
        }

        _music = VoiceHandle.None;
        _musicPath = null;
    }

    /// <inheritdoc cref="AudioMixer.ActiveVoices"/>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                n += v.Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <inheritdoc cref="AudioMixer.Reset"/>
    public void Reset()
    {
        // Comes first, as the voices' times belong to the old clock and their backend handles to
        // the old device.
        ReleaseBackend();
        _master = 1f;
        _muted = false;
        _suspended = false;
        Array.Fill(_groupVolumes, 1f);
        Array.Fill(_groupOn, true);
        _now = 0;
        _duck = _duckLevel = 1f;
        _duckUntil = 0;
        SoundStarted = null;
        _bank.Clear();
    }

    /// <summary>Stops every voice and disposes the backend, leaving one that plays nothing: a context let go lets go of its device.</summary>
    internal void ReleaseBackend()
    {
        // The voices are stopped while _backend is still the one that started them.
        StopAll();
        // Flows that each reset from the process's own context release its mixer at once.
        var old = Interlocked.Exchange(ref _backend, new NullAudioBackend());
        old.Dispose();
    }

    /// <summary>
    /// Takes the field by reference so that an array element works too, and skips equal values so
    /// that setting the same volume each frame causes no pushes.
    /// </summary>
    private void Change<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            _dirty = true;
        }
    }

    /// <summary>
    /// Gives the slot index, or -1 for a stale handle: one with generation 7 no longer matches once
    /// its slot was taken by generation 8.
    /// </summary>
    private int Find(VoiceHandle voice)
    {
        // The cast turns a negative index into a huge one, so one comparison checks both ends.
        if (voice.IsNone || (uint)voice.Index >= AudioMixer.MaxVoices)
        {
            return -1;
        }

        ref var v = ref _voices[voice.Index];
        return v.Active && v.Generation == voice.Generation ? voice.Index : -1;
    }

    private int FreeVoice()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                return i;
            }

            // Loops (music, engines) keep their place; the oldest one-shot gives way.
            if (!_voices[i].Loop && (oldest < 0 || _voices[i].StartedAt < _voices[oldest].StartedAt))
            {
                oldest = i;
            }
        }

        // When each slot holds a loop, slot 0 is given up, so a new sound always gets a place.
        return oldest >= 0 ? oldest : 0;
    }

    /// <summary>
    /// Works out the final volume and calls the backend only when it or the pitch differs from what
    /// was last sent.
    /// </summary>
    private void Push(ref Voice v)
    {
        var volume = v.Volume * v.Fade * GroupGain(v.Group);
        if (volume != v.SentVolume || v.Pitch != v.SentPitch)
        {
            v.SentVolume = volume;
            v.SentPitch = v.Pitch;
            _backend.Set(v.BackendVoice, volume, v.Pitch);
        }
    }

    /// <summary>
    /// Frees the slot and drops the clip reference; with Active false, Find rejects the voice's
    /// handle from here on.
    /// </summary>
    private void End(ref Voice v, bool ended = false)
    {
        _backend.Stop(v.BackendVoice, ended);
        v.Active = false;
        v.Clip = null;
    }

    /// <summary>
    /// A mutable struct held in the array: work on it through a ref, since changes to a copy are
    /// lost.
    /// </summary>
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
        /// <summary>
        /// The backend's own handle, not the slot index.
        /// </summary>
        public int BackendVoice;
    }
}
