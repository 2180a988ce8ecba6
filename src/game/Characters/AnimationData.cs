namespace Game;

/// <summary>Names of the character's animation states used by the game.</summary>
public static class AnimationData
{
    public const string PlayerIdle = "Player_idle";
    public const string PlayerRun = "Player_run";
    public const string PlayerDance = "Player_dance";
    public const string PlayerCelebrate = "Player_celebrate";
    public const string PlayerExcitement = "Player_excitement";
}
