/*
 * Hands each life-cycle callback it overrides to KesGmControllerBase, which does the work; without
 * the base call in OnAwake no client would be built.
 */
using KestrixGM;

namespace KestrixGames;

/// <summary>The service lifecycle component placed in the first scene.</summary>
public class KesGmController : KesGmControllerBase
{
    protected override void OnAwake() => base.OnAwake();

    protected override void OnPause(bool paused) => base.OnPause(paused);

    protected override void OnFocus(bool focused) => base.OnFocus(focused);

    protected override void OnQualitySettingsApplied(int qualitySetting) => base.OnQualitySettingsApplied(qualitySetting);
}
