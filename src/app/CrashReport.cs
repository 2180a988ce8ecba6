using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace CrowdRunner;

/// <summary>
/// What an exception that escapes the game leaves behind: a crash file in the data folder (version, platform, the
/// exception, the last log lines), the preferences saved as far as they can be, and on the next start one line
/// saying where the file is.
/// </summary>
public static class CrashReport
{
    /// <summary>How many of the last log lines a crash file carries.</summary>
    public const int LogLines = 100;

    /// <summary>Names the newest crash file until a start has said where it is.</summary>
    public const string PendingFileName = "crash-pending.txt";

    private static readonly RecentLinesLogSink Recent = new(LogLines);
    private static string? _dataFolder;
    private static int _written;

    /// <summary>
    /// Starts keeping the last log lines and catches exceptions that end the process from any thread; then says
    /// where the last run's crash file is, when a crash file has not been announced yet.
    /// </summary>
    public static void Install(string dataFolder)
    {
        _dataFolder = dataFolder;
        _written = 0;
        Log.AddSink(Recent);
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        AnnouncePending(dataFolder);
    }

    /// <summary>Stops catching and keeping lines (the app's end, and tests).</summary>
    public static void Uninstall()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Log.RemoveSink(Recent);
        _dataFolder = null;
    }

    /// <summary>
    /// Writes the crash file for <paramref name="e"/> and saves the preferences; once per process, since a second
    /// exception on the way down says nothing new.
    /// </summary>
    /// <returns>The crash file's path; null when it could not be written, or one was written already.</returns>
    public static string? Write(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dataFolder is not { } folder || Interlocked.Exchange(ref _written, 1) == 1)
        {
            return null;
        }

        try
        {
            // Saved before the file: losing the report is better than losing the player's progress.
            Preferences.Save();
        }
        catch (Exception saveError)
        {
            Log.Error("Preferences could not be saved after the crash: " + saveError.Message);
        }

        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}.txt"));
            File.WriteAllText(path, Text(e), Encoding.UTF8);
            File.WriteAllText(Path.Combine(folder, PendingFileName), path, Encoding.UTF8);
            return path;
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: the crash report could not be written: " + writeError.Message);
            return null;
        }
    }

    /// <summary>The crash file's text.</summary>
    public static string Text(Exception e)
    {
        var text = new StringBuilder();
        text.AppendLine(AppVersion.Banner + " stopped on an unexpected error.");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ}");
        text.AppendLine("System: " + RuntimeInformation.OSDescription + ", .NET " + Environment.Version);
        text.AppendLine();
        text.AppendLine(e.ToString());
        text.AppendLine();
        var lines = Recent.Lines();
        text.AppendLine(CultureInfo.InvariantCulture, $"Last {lines.Count} log lines:");
        foreach (var line in lines)
        {
            text.AppendLine(line);
        }

        return text.ToString();
    }

    private static void AnnouncePending(string folder)
    {
        var pending = Path.Combine(folder, PendingFileName);
        try
        {
            if (!File.Exists(pending))
            {
                return;
            }

            var path = File.ReadAllText(pending).Trim();
            File.Delete(pending);
            // The console sink puts it on standard error too.
            Log.Warning($"The game stopped on an unexpected error last time; the crash report is \"{path}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The last crash report's note could not be read: " + e.Message);
        }
    }

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e && Write(e) is { } path)
        {
            Console.Error.WriteLine($"error: the game stopped on an unexpected error; the crash report is \"{path}\".");
        }
    }
}
