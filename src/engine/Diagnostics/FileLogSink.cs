using System.Globalization;

namespace Engine;

/// <summary>Appends lines with a time stamp and channel to a file; flushed per line so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending; its folder is created if missing.</summary>
    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Opens the log file like the constructor, but a file that cannot be opened (a read-only or uncreatable
    /// folder) gives none, with an error line to the sinks already installed: the game then logs to the console.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="path"/> is empty.</exception>
    public static FileLogSink? TryOpen(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The log file \"{path}\" cannot be opened ({e.Message}); lines go to the console only.");
            return null;
        }
    }

    public void Write(LogChannel channel, string message)
    {
        var tag = channel switch
        {
            LogChannel.Information => "INFO",
            LogChannel.Warning => "WARN",
            _ => "ERROR",
        };
        // Invariant: another culture's calendar or time separator would make the stamps unreadable to tools.
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {tag} {message}"));
    }

    public void Dispose() => _writer.Dispose();
}
