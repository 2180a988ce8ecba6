namespace Game;

/// <summary>The game's stat keys; each is also the stat's preference-store key.</summary>
public static class StatKeys
{
    /// <summary>The key of <see cref="PlayerData.CurrencyAmount"/>.</summary>
    public const string CurrencyAmount = "CurrencyAmount";

    /// <summary>The key of <see cref="PlayerData.PlayerLevel"/>.</summary>
    public const string PlayerLevel = "PlayerLevel";

    /// <summary>The key of <see cref="PlayerData.Vibration"/>.</summary>
    public const string Vibration = "Vibration";

    /// <summary>The key of <see cref="PlayerData.FirstLevelCompleted"/>.</summary>
    public const string FirstLevelCompleted = "FirstLevelCompleted";
}
