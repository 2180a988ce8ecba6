namespace KestrixGM;

/// <summary>The game's local service settings, set on the lifecycle component.</summary>
[Serializable]
public class GameSettings
{
    public string AppStoreId = string.Empty;
    public bool PersistentProgressEnabled;
    public bool SubscriptionEnabled;
    public bool LegacyMarketingEnabled;
}
