namespace Game;

/// <summary>Where the coin bar was last slid to.</summary>
public enum CoinBarPos
{
    None = 0,
    CoinBarLeft = 1,
    CoinBarRight = 2,
}
