namespace Game;

/// <summary>A popup that stops the game's time while it is shown.</summary>
public interface IPausesGame;
