namespace KestrixGM;

/// <summary>Live quality tuning: picks a quality setting from measured frame rates and applies it.</summary>
public class KesGmLiveTune
{
    /// <summary>The screen size at start, which quality settings scale.</summary>
#pragma warning disable SA1307, IDE1006 // Read by the lifecycle component under these names.
    public int initialWidth;
    public int initialHeight;
#pragma warning restore SA1307, IDE1006

    /// <summary>Raised with the quality setting (1–10) when one is applied.</summary>
    public event Action<int>? QualitySettingsApplied;

    /// <summary>Applies <paramref name="qualitySetting"/>: tells the listeners, who resize the rendering.</summary>
    public void ApplyQualitySettings(int qualitySetting) => QualitySettingsApplied?.Invoke(qualitySetting);
}
