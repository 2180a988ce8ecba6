namespace Game.Levels;

/// <summary>One thing wrong with a level file: which file, which field (a path such as "obstacles[2].delay") and why.</summary>
/// <param name="File">The file as the reader was given it (usually its name).</param>
/// <param name="Field">The field's path from the top of the file; "(file)" for a problem with the whole file.</param>
/// <param name="Reason">What is wrong, in a sentence a level author can act on.</param>
public sealed record LevelProblem(string File, string Field, string Reason)
{
    /// <summary>The field path of a problem with the file as a whole (unreadable, not JSON).</summary>
    public const string WholeFile = "(file)";

    public override string ToString() => $"{File}: {Field}: {Reason}";
}
