using Engine;

namespace Kestrix.Foundation;

/// <summary>
/// The logger each component and service object owns: prefixes lines with the owner's name, filters by a
/// minimum level, and writes to the engine's log channels only while <see cref="IsDebugModeOn"/> is on.
/// </summary>
public class KesLog
{
    private string? _componentName;

    /// <param name="componentName">The owner's name at the start of each line (as a rule its class name); null or empty leaves it out.</param>
    /// <param name="debugLevel">The minimum level this logger writes.</param>
    public KesLog(string componentName, DebugLevels debugLevel)
    {
        _componentName = componentName;
        DebugLevel = debugLevel;
    }

    /// <summary>The global switch; off at start, so nothing is written until the host turns it on.</summary>
    public static bool IsDebugModeOn { get; set; }

    /// <summary>The minimum level this logger writes.</summary>
    public DebugLevels DebugLevel { get; set; }

    /// <summary>Reads as "[Name] " (or empty when no name is set); writing stores the raw name.</summary>
    public string ComponentName
    {
        get => string.IsNullOrEmpty(_componentName) ? string.Empty : $"[{_componentName}] ";
        set => _componentName = value;
    }

    /// <summary>An interpolated line, formatted with the invariant culture like every log line.</summary>
    public void Debug(ref InvariantText log, string prefix = "") => Debug(log.ToStringAndClear(), prefix);

    /// <summary>Writes at <see cref="DebugLevels.Debug"/>, to the warning channel with "[DEBUG] " before the line.</summary>
    /// <param name="log">The message.</param>
    /// <param name="prefix">Shown in brackets after the owner's name; none when empty.</param>
    public void Debug(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Debug)
        {
            ShowLog(log, DebugLevels.Debug, prefix);
        }
    }

    /// <summary>An interpolated line, formatted with the invariant culture like every log line.</summary>
    public void Info(ref InvariantText log, string prefix = "") => Info(log.ToStringAndClear(), prefix);

    /// <summary>Writes at <see cref="DebugLevels.Info"/>, to the information channel.</summary>
    /// <inheritdoc cref="Debug(string, string)"/>
    public void Info(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Info)
        {
            ShowLog(log, DebugLevels.Info, prefix);
        }
    }

    /// <summary>An interpolated line, formatted with the invariant culture like every log line.</summary>
    public void Warning(ref InvariantText log, string prefix = "") => Warning(log.ToStringAndClear(), prefix);

    /// <summary>Writes at <see cref="DebugLevels.Warning"/>, to the warning channel.</summary>
    /// <inheritdoc cref="Debug(string, string)"/>
    public void Warning(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Warning)
        {
            ShowLog(log, DebugLevels.Warning, prefix);
        }
    }

    /// <summary>An interpolated line, formatted with the invariant culture like every log line.</summary>
    public void Error(ref InvariantText log, string prefix = "") => Error(log.ToStringAndClear(), prefix);

    /// <summary>Writes at <see cref="DebugLevels.Error"/>, to the error channel.</summary>
    /// <inheritdoc cref="Debug(string, string)"/>
    public void Error(string log, string prefix = "")
    {
        if (DebugLevel <= DebugLevels.Error)
        {
            ShowLog(log, DebugLevels.Error, prefix);
        }
    }

    private void ShowLog(string log, DebugLevels debugLevel, string prefix)
    {
        if (!string.IsNullOrEmpty(prefix))
        {
            prefix = "[" + prefix + "]";
        }

        var line = ComponentName + prefix + ": " + log;
        if (!IsDebugModeOn)
        {
            return;
        }

        switch (debugLevel)
        {
            case DebugLevels.Debug:
                Log.Warning("[DEBUG] " + line);
                break;
            case DebugLevels.Info:
                Log.Info(line);
                break;
            case DebugLevels.Warning:
                Log.Warning(line);
                break;
            default:
                Log.Error(line);
                break;
        }
    }
}
