using Engine;

namespace CrowdRunner;

/// <summary>The data folder's log file and preference store, for the life of the app.</summary>
public static class AppStorage
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string LogFileName = "crowdrunner.log";

    /// <summary>
    /// Opens the log file, then the preferences: in that order, so that what the preferences report on opening (a
    /// damaged file moved aside, a folder in use) reaches the log file too. A folder that cannot be written leaves
    /// the console as the only log and the preferences in memory, each said in an error line; the app runs on.
    /// While another running copy writes the log file, this one writes its own beside it (see
    /// <see cref="FileLogSink.TryOpen"/>) and says so.
    /// </summary>
    /// <returns>The file log, installed; none when it could not be opened.</returns>
    public static FileLogSink? Open(string dataFolder)
    {
        var fileLog = FileLogSink.TryOpen(Path.Combine(dataFolder, LogFileName));
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
            fileLog.Write(LogChannel.Information, AppVersion.Banner + " started.");
            if (fileLog.FilePath != Path.Combine(dataFolder, LogFileName))
            {
                Log.Warning($"Another running copy of the game writes \"{LogFileName}\" in \"{dataFolder}\"; this copy logs to \"{Path.GetFileName(fileLog.FilePath)}\".");
            }
        }

        Preferences.Open(dataFolder);
        return fileLog;
    }

    /// <summary>Finishes the preference writes still running, releases the data folder and closes the log file.</summary>
    public static void Close(FileLogSink? fileLog)
    {
        Preferences.UseInMemory();
        if (fileLog is not null)
        {
            Log.RemoveSink(fileLog);
            fileLog.Dispose();
        }
    }
}
