namespace Engine;

/// <summary>
/// The preference store of the current engine context. Until the app opens the store in its data folder, an
/// in-memory store serves (nothing touches the disk), so tests and tools never write to a user's files by accident.
/// </summary>
public static class Preferences
{
    /// <summary>The current store; replacing it disposes the previous one, which releases its data folder.</summary>
    /// <exception cref="ArgumentNullException">Set to null.</exception>
    public static PreferenceStore Store
    {
        get => Hosting.EngineContext.Current.PreferenceStore;
        set => Hosting.EngineContext.Current.PreferenceStore = value;
    }

    /// <summary>
    /// Opens the store of <paramref name="dataFolder"/> and makes it the current store. Never fails for the disk:
    /// see <see cref="PreferenceStore.Open(string)"/> for the in-memory and read-only fallbacks.
    /// </summary>
    public static PreferenceStore Open(string dataFolder) => Store = PreferenceStore.Open(dataFolder);

    /// <summary>Replaces the store with a fresh in-memory one (tests).</summary>
    public static void UseInMemory() => Store = PreferenceStore.InMemory();

    /// <inheritdoc cref="PreferenceStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The type of the entry under <paramref name="key"/>; null when there is none.</summary>
    public static PreferenceType? TypeOf(string key) => Store.TypeOf(key);

    /// <inheritdoc cref="PreferenceStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="PreferenceStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetBool"/>
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.GetLong"/>
    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);

    /// <inheritdoc cref="PreferenceStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="PreferenceStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="PreferenceStore.SetString"/>
    public static bool SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="PreferenceStore.SetBool"/>
    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    /// <inheritdoc cref="PreferenceStore.SetLong"/>
    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    /// <summary>Writes the store's file now; false when that failed or the store is read-only.</summary>
    public static bool Save() => Store.Save();

    /// <summary>Takes the content now and writes the file on a worker (for saves made while the game runs).</summary>
    public static void SaveInBackground() => Store.SaveInBackground();
}
