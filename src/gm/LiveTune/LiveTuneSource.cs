namespace KestrixGM;

/// <summary>Where the final quality setting came from.</summary>
public enum LiveTuneSource
{
    /// <summary>No setting was chosen yet.</summary>
    None = 0,

    /// <summary>The service sent the setting, and tuning kept it.</summary>
    Remote = 1,

    /// <summary>Tuning on the device chose the setting.</summary>
    Runtime = 2,
}
