namespace Engine.Audio;

/// <summary>
/// A sound in memory: 16-bit mono samples at a sample rate, known by the resource path it was loaded under
/// ("Sounds/join"). A backend keeps what it made of the clip in <see cref="BackendData"/>.
/// </summary>
public sealed class SoundClip
{
    /// <exception cref="ArgumentException">The path is empty or the sample rate is not positive.</exception>
    public SoundClip(string path, short[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Path = path;
        Samples = samples;
        SampleRate = sampleRate;
        var slash = path.LastIndexOf('/');
        Name = slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The resource path, "Sounds/&lt;name&gt;".</summary>
    public string Path { get; }

    /// <summary>The last part of the path: what the audio log calls the sound.</summary>
    public string Name { get; }

    /// <summary>The 16-bit mono samples.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>What the backend built for the clip (a device buffer); null until it is first played.</summary>
    public object? BackendData { get; set; }
}
