namespace KestrixGM;

/// <summary>Live quality tuning: picks a quality setting from measured frame rates and applies it.</summary>
public partial class KesGmLiveTune
{
    /// <summary>Raised with the quality setting (1–10) when one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>The screen size tuning started from, which quality settings scale.</summary>
    public int InitialWidth { get; internal set; }

    public int InitialHeight { get; internal set; }

    /// <summary>Applies <paramref name="qualitySetting"/>: tells the listeners, who resize the rendering.</summary>
    public void ApplyQualitySettings(int qualitySetting) => QualitySettingsApplied?.Invoke(qualitySetting);
}
