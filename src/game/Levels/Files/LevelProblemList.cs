namespace Game.Levels;

/// <summary>Collects the problems found in one file, so that an author sees all of them in one run.</summary>
public sealed class LevelProblemList
{
    private readonly List<LevelProblem> _problems = [];

    public LevelProblemList(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        File = file;
    }

    public string File { get; }

    /// <summary>The problems in the order they were found (a read-only view).</summary>
    public IReadOnlyList<LevelProblem> Problems => _problems;

    public bool Any => _problems.Count > 0;

    public void Add(string field, string reason) => _problems.Add(new LevelProblem(File, field, reason));
}
