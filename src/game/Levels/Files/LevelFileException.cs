namespace Game.Levels;

/// <summary>A level file that cannot be played; the message lists every problem, one a line.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(IReadOnlyList<LevelProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<LevelProblem> Problems { get; }

    private static string Describe(IReadOnlyList<LevelProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        return problems.Count == 0 ? "The level file has no problems." : string.Join(Environment.NewLine, problems);
    }
}
