using Kestrix.Navigation;

namespace Game;

/// <summary>What the game-over panel shows and does: the outcome, the score (also the coins credited) and what runs once its sequence has ended.</summary>
public class GameOverPanelParams : PanelParams
{
    /// <summary>The level was won.</summary>
    public bool IsSuccess;

    /// <summary>The score, which is also the number of coins credited; -1 lets the panel pick one.</summary>
    public int Score;

    /// <summary>Runs once the coins have landed and the panel's sequence has ended; may be none.</summary>
    public Action? OnCompleted;

    public GameOverPanelParams(bool isSuccess, int score, Action? onCompleted)
        : base(GameContentTypes.GameOverPanel)
    {
        IsSuccess = isSuccess;
        Score = score;
        OnCompleted = onCompleted;
    }
}
