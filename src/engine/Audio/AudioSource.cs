using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// A sound source on a scene object: its clip (a resource path) played, looped or stopped, one-shots over it, its
/// own volume and pitch. A spatial source is quieter the further it is from the listener. Disabling the source
/// stops its clip; one-shots play out.
/// </summary>
public sealed class AudioSource : Component
{
    private VoiceHandle _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _heardGain = 1f;

    /// <summary>The resource path of the clip <see cref="Play"/> starts ("Sounds/car_engine").</summary>
    public string? Clip { get; set; }

    /// <summary>The mixing group the source plays in; effects by default.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Whether <see cref="Play"/> loops the clip.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Quieter with distance from the listener: full within <see cref="MinDistance"/>, half at twice it, and so on.</summary>
    public bool Spatial { get; set; }

    /// <summary>The distance in world units within which a spatial source plays at full volume; 10 by default.</summary>
    public float MinDistance { get; set; } = 10f;

    /// <summary>The source's volume, 0…1; a change reaches the clip playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>The source's pitch, 1 as recorded; a change reaches the clip playing.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 8f);
            Refresh();
        }
    }

    /// <summary>Whether the clip started by <see cref="Play"/> is sounding.</summary>
    public bool IsPlaying => AudioMixer.IsPlaying(_voice);

    /// <summary>Starts the clip from the beginning (the clip playing stops).</summary>
    public void Play()
    {
        AudioMixer.Stop(_voice);
        _voice = Clip is null ? VoiceHandle.None : AudioMixer.Play(Clip, Group, _volume * Distance(), _pitch, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/> and its pitch times <paramref name="pitchScale"/>.</summary>
    public VoiceHandle PlayOneShot(string clip, float volumeScale = 1f, float pitchScale = 1f) =>
        AudioMixer.Play(clip, Group, _volume * volumeScale * Distance(), _pitch * pitchScale);

    /// <summary>Stops the clip, at once or over <paramref name="fadeOut"/> seconds.</summary>
    public void Stop(float fadeOut = 0f)
    {
        AudioMixer.Stop(_voice, fadeOut);
        _voice = VoiceHandle.None;
    }

    /// <summary>Plays the clip when <see cref="PlayOnEnable"/> is set.</summary>
    protected override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>Keeps a spatial source's volume in step with its distance from the listener.</summary>
    protected override void OnUpdate()
    {
        // A looping source that moves (a car) follows the listener's distance.
        if (Spatial && !_voice.IsNone)
        {
            if (MathF.Abs(DistanceGain() - _heardGain) > 0.01f)
            {
                Refresh();
            }
        }
    }

    /// <summary>Stops the clip; one-shots play out.</summary>
    protected override void OnDisabled() => Stop();

    private void Refresh()
    {
        if (!_voice.IsNone)
        {
            AudioMixer.Set(_voice, _volume * Distance(), _pitch);
        }
    }

    // The gain for the distance now, remembered as the one the playing clip was given.
    private float Distance() => _heardGain = DistanceGain();

    private float DistanceGain()
    {
        if (!Spatial || AudioListener.Active is not { } listener || !IsCreated)
        {
            return 1f;
        }

        var d = Vector3.Distance(listener.Transform.Position, Transform.Position);
        return d <= MinDistance ? 1f : MinDistance / d;
    }
}
