namespace KestrixGM;

/// <summary>Play time per level, batched and sent to the service.</summary>
public class KesGmPlayerProgress
{
    public KesGmPlayerProgress(bool persistentProgressEnabled)
    {
        PersistentProgressEnabled = persistentProgressEnabled;
    }

    /// <summary>Whether finished steps are kept in the preference store across restarts.</summary>
    public bool PersistentProgressEnabled { get; }
}
