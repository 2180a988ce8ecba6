namespace Game;

/// <summary>A level whose scene values are wrong was refused when it initialised; the message lists every problem.</summary>
public sealed class LevelSetupException : InvalidOperationException
{
    public LevelSetupException(string levelName, IReadOnlyList<string> problems)
        : base($"The level \"{levelName}\" is set up wrongly and was not started:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems ?? []))
    {
        LevelName = levelName;
        Problems = problems ?? [];
    }

    public LevelSetupException()
        : this("?", [])
    {
    }

    public LevelSetupException(string message)
        : base(message)
    {
        LevelName = "?";
        Problems = [message];
    }

    public LevelSetupException(string message, Exception innerException)
        : base(message, innerException)
    {
        LevelName = "?";
        Problems = [message];
    }

    public string LevelName { get; } = "?";

    /// <summary>One line per problem, naming component, field and value.</summary>
    public IReadOnlyList<string> Problems { get; } = [];
}
