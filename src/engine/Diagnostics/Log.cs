namespace Engine;

/// <summary>
/// The engine's log channels. Lines go to every sink installed in the current engine context; the console sink is
/// installed by default. Main thread only, like the rest of the engine; a failing sink never stops the others. Lines
/// are for tools and developers, so interpolated lines are formatted with the invariant culture (see
/// <see cref="InvariantText"/>).
/// </summary>
public static class Log
{
    private static List<ILogSink> Sinks => Hosting.EngineContext.Current.LogSinks;

    /// <summary>The sinks currently installed, in the order they receive lines.</summary>
    public static IReadOnlyList<ILogSink> InstalledSinks => Sinks;

    /// <summary>Installs <paramref name="sink"/> after the others; a sink already installed is not added twice.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (!Sinks.Contains(sink))
        {
            Sinks.Add(sink);
        }
    }

    /// <summary>Uninstalls <paramref name="sink"/>; false when it was not installed. The sink is not disposed.</summary>
    public static bool RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>Removes the console sink (for tests and benchmarks that capture instead).</summary>
    public static void RemoveConsole() => Sinks.RemoveAll(s => s is ConsoleLogSink);

    /// <summary>Writes a line to the information channel.</summary>
    public static void Info(string message) => Write(LogChannel.Information, message);

    /// <summary>An interpolated line, formatted with the invariant culture.</summary>
    public static void Info(ref InvariantText message) => Write(LogChannel.Information, message.ToStringAndClear());

    /// <summary>Writes a line to the warning channel.</summary>
    public static void Warning(string message) => Write(LogChannel.Warning, message);

    /// <inheritdoc cref="Info(ref InvariantText)"/>
    public static void Warning(ref InvariantText message) => Write(LogChannel.Warning, message.ToStringAndClear());

    /// <summary>Writes a line to the error channel.</summary>
    public static void Error(string message) => Write(LogChannel.Error, message);

    /// <inheritdoc cref="Info(ref InvariantText)"/>
    public static void Error(ref InvariantText message) => Write(LogChannel.Error, message.ToStringAndClear());

    /// <summary>Writes a line to every sink, in order; a sink's I/O failure is swallowed so the others still get it.</summary>
    public static void Write(LogChannel channel, string message)
    {
        var sinks = Sinks;
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(channel, message);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A broken log file must not take the game down with it.
            }
        }
    }
}
