namespace Engine.Audio;

/// <summary>
/// What plays the mixer's voices: a device (the desktop host's) or nothing (<see cref="NullAudioBackend"/>).
/// Volumes reaching it are final (groups, master and mute applied). Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound reaches a device; false for a backend that plays nothing.</summary>
    bool IsAudible { get; }

    /// <summary>Makes ready what playing <paramref name="clip"/> needs (device buffers), so that its first start costs no more than the others.</summary>
    void Prepare(SoundClip clip, bool loop);

    /// <summary>Starts <paramref name="clip"/>; returns the backend's handle for the voice, or -1 when it cannot play it.</summary>
    int Start(SoundClip clip, float volume, float pitch, bool loop);

    /// <summary>Changes a playing voice's volume and pitch.</summary>
    void Set(int voice, float volume, float pitch);

    /// <summary>Stops a voice; <paramref name="ended"/> when its clip has played out by the mixer's clock, so that the device may let its last buffered samples sound.</summary>
    void Stop(int voice, bool ended = false);

    /// <summary>Once a frame, after the mixer's changes (feeds streams).</summary>
    void Update();
}

/// <summary>A backend that plays nothing: headless runs, tests, and machines without an audio device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public void Prepare(SoundClip clip, bool loop)
    {
    }

    /// <inheritdoc/>
    public int Start(SoundClip clip, float volume, float pitch, bool loop) => _next++ & int.MaxValue;

    /// <inheritdoc/>
    public void Set(int voice, float volume, float pitch)
    {
    }

    /// <inheritdoc/>
    public void Stop(int voice, bool ended = false)
    {
    }

    /// <inheritdoc/>
    public void Update()
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
