namespace CrowdRunner.Levels;

/// <summary>The outcome of one headless play of a level.</summary>
/// <param name="Level">The level's name.</param>
/// <param name="Seed">The random seed of the run.</param>
/// <param name="Bot">True when the bot steered; false when nobody did.</param>
/// <param name="Won">The crowd reached the end of the path.</param>
/// <param name="Survivors">Characters in the crowd at the end.</param>
/// <param name="Collected">Idle characters that joined the crowd.</param>
/// <param name="Lost">Characters knocked out of the crowd.</param>
/// <param name="Seconds">Game time from the start to the finish or the loss of the last character.</param>
public sealed record LevelRun(string Level, int Seed, bool Bot, bool Won, int Survivors, int Collected, int Lost, float Seconds);
