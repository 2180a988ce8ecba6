namespace Engine;

/// <summary>Writes information to standard output, warnings and errors to standard error.</summary>
/// <param name="lowest">The least severe channel written; below it lines are dropped (a run whose standard output is its report keeps only errors).</param>
public sealed class ConsoleLogSink(LogChannel lowest = LogChannel.Information) : ILogSink
{
    /// <inheritdoc/>
    public void Write(LogChannel channel, string message)
    {
        if (channel < lowest)
        {
            return;
        }

        switch (channel)
        {
            case LogChannel.Information:
                Console.Out.WriteLine(message);
                break;
            case LogChannel.Warning:
                Console.Error.WriteLine("warning: " + message);
                break;
            default:
                Console.Error.WriteLine("error: " + message);
                break;
        }
    }
}
