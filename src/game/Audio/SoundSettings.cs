using Engine;

namespace Game;

/// <summary>The player's sound choices, kept in the preference store: every change is stored at once.</summary>
public static class SoundSettings
{
    public const string SoundOnKey = "SoundOn", MusicOnKey = "MusicOn", MasterVolumeKey = "MasterVolume";

    /// <summary>Raised after any of the values has changed.</summary>
    public static event Action? Changed;

    /// <summary>Whether sound effects play; true by default.</summary>
    public static bool SoundOn
    {
        get => Preferences.GetBool(SoundOnKey, true);
        set => Store(() => Preferences.SetBool(SoundOnKey, value), SoundOn != value);
    }

    /// <summary>Whether music plays; true by default.</summary>
    public static bool MusicOn
    {
        get => Preferences.GetBool(MusicOnKey, true);
        set => Store(() => Preferences.SetBool(MusicOnKey, value), MusicOn != value);
    }

    /// <summary>The volume of everything, 0…1 (values outside are clamped); 0.8 by default.</summary>
    public static float MasterVolume
    {
        get => Math.Clamp(Preferences.GetFloat(MasterVolumeKey, 0.8f), 0f, 1f);
        set
        {
            var v = float.IsNaN(value) ? 0.8f : Math.Clamp(value, 0f, 1f);
            Store(() => Preferences.SetFloat(MasterVolumeKey, v), MathF.Abs(MasterVolume - v) > 0f);
        }
    }

    private static void Store(Action write, bool changed)
    {
        write();
        Preferences.SaveInBackground();
        if (changed)
        {
            Changed?.Invoke();
        }
    }
}
