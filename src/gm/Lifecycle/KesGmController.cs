using KestrixGM;

namespace KestrixGames;

/// <summary>The service lifecycle component placed in the first scene.</summary>
public class KesGmController : KesGmControllerBase
{
    /// <inheritdoc/>
    protected override void OnAwake() => base.OnAwake();

    /// <inheritdoc/>
    protected override void OnPause(bool paused) => base.OnPause(paused);

    /// <inheritdoc/>
    protected override void OnFocus(bool focused) => base.OnFocus(focused);

    /// <inheritdoc/>
    protected override void OnQualitySettingsApplied(int qualitySetting) => base.OnQualitySettingsApplied(qualitySetting);
}
