using Engine;
using Engine.Audio;

namespace Game;

/// <summary>
/// The player's sound settings: sound on or off, music on or off, and the master volume. Each is kept in the
/// preference store under its key (written at once, so it lasts across runs) and applied to the mixer when set;
/// <see cref="Apply"/> applies the stored values (at start).
/// </summary>
public static class SoundSettings
{
    public const string SoundOnKey = "SoundOn", MusicOnKey = "MusicOn", MasterVolumeKey = "MasterVolume";

    /// <summary>The master volume when none is stored.</summary>
    public const float DefaultMasterVolume = 0.8f;

    /// <summary>Raised after any of the settings changed.</summary>
    public static event Action? Changed;

    /// <summary>Effects and UI sounds on; true by default.</summary>
    public static bool SoundOn
    {
        get => Preferences.GetBool(SoundOnKey, true);
        set => Store(SoundOn != value, () => Preferences.SetBool(SoundOnKey, value));
    }

    /// <summary>Music on; true by default.</summary>
    public static bool MusicOn
    {
        get => Preferences.GetBool(MusicOnKey, true);
        set => Store(MusicOn != value, () => Preferences.SetBool(MusicOnKey, value));
    }

    /// <summary>The master volume, 0…1 (values outside are clamped); 0.8 by default.</summary>
    public static float MasterVolume
    {
        get => Clamp(Preferences.GetFloat(MasterVolumeKey, DefaultMasterVolume));
        set
        {
            var v = Clamp(value);
            Store(MasterVolume != v, () => Preferences.SetFloat(MasterVolumeKey, v));
        }
    }

    /// <summary>Gives the mixer the stored settings.</summary>
    public static void Apply()
    {
        var sound = SoundOn;
        AudioMixer.SetGroupOn(AudioGroup.Effects, sound);
        AudioMixer.SetGroupOn(AudioGroup.UI, sound);
        AudioMixer.SetGroupOn(AudioGroup.Music, MusicOn);
        AudioMixer.MasterVolume = MasterVolume;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultMasterVolume;

    private static void Store(bool changed, Action write)
    {
        if (!changed)
        {
            return;
        }

        write();
        Preferences.SaveInBackground();
        Apply();
        Changed?.Invoke();
    }
}
