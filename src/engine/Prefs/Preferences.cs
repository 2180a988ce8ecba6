namespace Engine;

/// <summary>
/// The process's preference store. Until the app opens the store in its data folder, an in-memory store
/// serves (nothing touches the disk), so tests and tools never write to a user's files by accident.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? _store;

    public static PreferenceStore Store
    {
        get => _store ??= PreferenceStore.InMemory();
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Opens the store of <paramref name="dataFolder"/> and makes it the process's store.</summary>
    public static PreferenceStore Open(string dataFolder) => Store = PreferenceStore.Open(dataFolder);

    /// <summary>Replaces the store with a fresh in-memory one (tests).</summary>
    public static void UseInMemory() => _store = PreferenceStore.InMemory();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    public static long GetLong(string key, long defaultValue = 0) => Store.GetLong(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static void SetLong(string key, long value) => Store.SetLong(key, value);

    public static bool Save() => Store.Save();
}
