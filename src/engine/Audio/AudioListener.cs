namespace Engine.Audio;

/// <summary>
/// Where the world is heard from (spatial sources are measured from it), and what runs the mixer each frame: the
/// newest enabled listener is the one heard. Put it on the main camera or on an object that stays.
/// </summary>
public sealed class AudioListener : Component
{
    private static readonly List<AudioListener> Listening = [];

    /// <summary>The listener heard now; null when none is enabled.</summary>
    public static AudioListener? Active => Listening.Count == 0 ? null : Listening[^1];

    /// <summary>Becomes the listener heard, over any enabled before it.</summary>
    protected override void OnEnabled() => Listening.Add(this);

    /// <summary>Stops being heard; the listener enabled before it takes over.</summary>
    protected override void OnDisabled() => Listening.Remove(this);

    /// <summary>Runs the mixer's frame (the active listener only), by real time so that fades and ducking ignore the time scale.</summary>
    protected override void OnUpdate()
    {
        if (ReferenceEquals(Active, this))
        {
            AudioMixer.Update(World.Time.RealDelta);
        }
    }
}
