/*
 * Log installs one instance by default and hands it each line; the channel decides both stream and
 * prefix.
 */
namespace Engine;

/// <summary>Writes information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogChannel channel, string message)
    {
        switch (channel)
        {
            case LogChannel.Information:
                Console.Out.WriteLine(message);
                break;
            case LogChannel.Warning:
                Console.Error.WriteLine("warning: " + message);
                break;
            // Takes Error and any channel value without its own case, so no line is dropped.
            default:
                Console.Error.WriteLine("error: " + message);
                break;
        }
    }
}
