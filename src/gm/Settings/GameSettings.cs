namespace KestrixGM;

/// <summary>The game's local service settings, set on the lifecycle component.</summary>
[Serializable]
public class GameSettings
{
    /// <summary>The app's id in the iOS store, for the store page; empty by default.</summary>
    public string AppStoreId = string.Empty;

    /// <summary>Whether the steps being timed survive a restart; off by default.</summary>
    public bool PersistentProgressEnabled;

    /// <summary>Whether the game sells subscriptions; off by default (the service's record replaces it).</summary>
    public bool SubscriptionEnabled;

    /// <summary>Whether sessions are reported as one report per pause instead of as snapshots; off by default (the service's record replaces it).</summary>
    public bool LegacyMarketingEnabled;
}
