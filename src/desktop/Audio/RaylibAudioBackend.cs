using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

/// <summary>
/// Plays the mixer's voices through raylib's audio device: a one-shot is a sound made from the clip's samples in
/// memory (with aliases, so that one clip sounds several times at once), a loop is a music stream over the clip's
/// WAV bytes, fed once a frame. <see cref="TryOpen"/> opens the device, or says in one information line that there
/// is none and hands back nothing: the game then runs silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Seconds the device may take to open before the game goes on without it.</summary>
    public const double OpenTimeoutSeconds = 5;

    private const int MaxAliases = 12;

    private readonly Slot[] _slots = new Slot[AudioMixer.MaxVoices * 2];
    private readonly List<ClipData> _clips = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    /// <inheritdoc/>
    public bool IsAudible => !_disposed;

    /// <summary>
    /// Opens the audio device; null, after one information line, when there is none (no sound card, no sound server)
    /// or it does not answer within <see cref="OpenTimeoutSeconds"/>.
    /// </summary>
    public static RaylibAudioBackend? TryOpen()
    {
        if (!MayHaveOutput())
        {
            Log.Info("No audio device: the game runs silent.");
            return null;
        }

        // raylib's own lines about a missing device are warnings; the game's one line says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var opening = Task.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        var ready = opening.Wait(TimeSpan.FromSeconds(OpenTimeoutSeconds)) && opening.Result;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            Log.Info(opening.IsCompleted
                ? "No audio device: the game runs silent."
                : $"The audio device did not open within {OpenTimeoutSeconds:F0} s: the game runs silent.");
            return null;
        }

        return new RaylibAudioBackend();
    }

    /// <summary>
    /// False when this machine plainly has nowhere to play to: on Linux no sound server's socket and no sound card.
    /// Asking the device layer there only fills standard error with its failed probes.
    /// </summary>
    public static bool MayHaveOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Aliases of a one-shot made when it is prepared: a knock's thumps or a burst's coins at once.</summary>
    public const int PreparedAliases = 8;

    /// <inheritdoc/>
    public void Prepare(SoundClip clip, bool loop)
    {
        if (_disposed)
        {
            return;
        }

        var data = DataOf(clip);
        data.Prepare(loop ? 0 : PreparedAliases, loop ? 1 : 0);
    }

    /// <inheritdoc/>
    /// <remarks>Returns -1 after <see cref="Dispose"/> or when every voice slot is taken.</remarks>
    public int Start(SoundClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed)
        {
            return -1;
        }

        var slot = FreeSlot();
        if (slot < 0)
        {
            return -1;
        }

        var data = DataOf(clip);
        ref var s = ref _slots[slot];
        s.Data = data;
        s.Loop = loop;
        if (loop)
        {
            s.Stream = data.TakeStream();
            Raylib.SetMusicVolume(data.Streams[s.Stream], volume);
            Raylib.SetMusicPitch(data.Streams[s.Stream], pitch);
            Raylib.PlayMusicStream(data.Streams[s.Stream]);
        }
        else
        {
            s.Stream = data.TakeSound();
            var sound = data.Sounds[s.Stream];
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, pitch);
            Raylib.PlaySound(sound);
        }

        s.InUse = true;
        return slot;
    }

    /// <inheritdoc/>
    public void Set(int voice, float volume, float pitch)
    {
        if (Live(voice) is not { } s)
        {
            return;
        }

        if (s.Loop)
        {
            Raylib.SetMusicVolume(s.Data!.Streams[s.Stream], volume);
            Raylib.SetMusicPitch(s.Data.Streams[s.Stream], pitch);
        }
        else
        {
            Raylib.SetSoundVolume(s.Data!.Sounds[s.Stream], volume);
            Raylib.SetSoundPitch(s.Data.Sounds[s.Stream], pitch);
        }
    }

    /// <inheritdoc/>
    public void Stop(int voice, bool ended = false)
    {
        if (Live(voice) is not { } s)
        {
            return;
        }

        var data = s.Data!;
        if (s.Loop)
        {
            Raylib.StopMusicStream(data.Streams[s.Stream]);
            data.StreamBusy[s.Stream] = false;
        }
        else
        {
            // A one-shot that played out by the mixer's clock still has the device's latency to sound: let it.
            if (!ended)
            {
                Raylib.StopSound(data.Sounds[s.Stream]);
            }

            data.SoundBusy[s.Stream] = false;
        }

        _slots[voice] = default;
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (_disposed)
        {
            return;
        }

        for (var i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].InUse && _slots[i].Loop)
            {
                Raylib.UpdateMusicStream(_slots[i].Data!.Streams[_slots[i].Stream]);
            }
        }
    }

    /// <summary>Unloads every clip's sounds and streams and closes the audio device; the backend is silent afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Array.Clear(_slots);
        foreach (var data in _clips)
        {
            data.Unload();
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private Slot? Live(int voice) => (uint)voice < (uint)_slots.Length && _slots[voice].InUse && !_disposed ? _slots[voice] : null;

    private int FreeSlot()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            if (!_slots[i].InUse)
            {
                return i;
            }
        }

        return -1;
    }

    private ClipData DataOf(SoundClip clip)
    {
        if (clip.BackendData is ClipData known && _clips.Contains(known))
        {
            return known;
        }

        var data = new ClipData(clip);
        clip.BackendData = data;
        _clips.Add(data);
        return data;
    }

    private struct Slot
    {
        public bool InUse;
        public bool Loop;
        public ClipData? Data;
        public int Stream;
    }

    /// <summary>What the device holds of one clip: its sound and aliases, its music streams and the WAV bytes they read.</summary>
    private sealed class ClipData(SoundClip clip)
    {
        public readonly List<Sound> Sounds = [];
        public readonly List<bool> SoundBusy = [];
        public readonly List<Music> Streams = [];
        public readonly List<bool> StreamBusy = [];
        private readonly List<IntPtr> _streamBytes = [];
        private int _nextSound;

        /// <summary>Makes at least <paramref name="sounds"/> sounds (the first and its aliases) and <paramref name="streams"/> streams, all free.</summary>
        public void Prepare(int sounds, int streams)
        {
            while (Sounds.Count < Math.Min(sounds, MaxAliases))
            {
                Sounds.Add(Sounds.Count == 0 ? LoadSound() : Raylib.LoadSoundAlias(Sounds[0]));
                SoundBusy.Add(false);
            }

            while (Streams.Count < streams)
            {
                StreamBusy[TakeStream()] = false;
            }
        }

        public int TakeSound()
        {
            for (var i = 0; i < Sounds.Count; i++)
            {
                if (!SoundBusy[i])
                {
                    SoundBusy[i] = true;
                    return i;
                }
            }

            if (Sounds.Count < MaxAliases)
            {
                Sounds.Add(Sounds.Count == 0 ? LoadSound() : Raylib.LoadSoundAlias(Sounds[0]));
                SoundBusy.Add(true);
                return Sounds.Count - 1;
            }

            // Every alias sounds: the next one in turn starts again.
            _nextSound = (_nextSound + 1) % Sounds.Count;
            return _nextSound;
        }

        public int TakeStream()
        {
            for (var i = 0; i < Streams.Count; i++)
            {
                if (!StreamBusy[i])
                {
                    StreamBusy[i] = true;
                    return i;
                }
            }

            // The stream decodes from these bytes while it plays, so they live in native memory until unloaded.
            var wav = WavFile.Write(clip.Samples, clip.SampleRate);
            var bytes = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(bytes, wav.Length));
            var type = ".wav"u8;
            sbyte* fileType = stackalloc sbyte[5];
            for (var i = 0; i < type.Length; i++)
            {
                fileType[i] = (sbyte)type[i];
            }

            fileType[4] = 0;
            var music = Raylib.LoadMusicStreamFromMemory(fileType, bytes, wav.Length);
            music.Looping = true;
            _streamBytes.Add((IntPtr)bytes);
            Streams.Add(music);
            StreamBusy.Add(true);
            return Streams.Count - 1;
        }

        public void Unload()
        {
            foreach (var music in Streams)
            {
                Raylib.UnloadMusicStream(music);
            }

            foreach (var bytes in _streamBytes)
            {
                NativeMemory.Free((void*)bytes);
            }

            // Aliases first: they share the first sound's samples.
            for (var i = Sounds.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(Sounds[i]);
            }

            if (Sounds.Count > 0)
            {
                Raylib.UnloadSound(Sounds[0]);
            }

            Streams.Clear();
            Sounds.Clear();
            _streamBytes.Clear();
        }

        private Sound LoadSound()
        {
            fixed (short* samples = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = samples,
                };

                // The sound copies the samples into the device's buffer.
                return Raylib.LoadSoundFromWave(wave);
            }
        }
    }
}
