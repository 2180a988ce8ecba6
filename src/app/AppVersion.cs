using System.Reflection;
using System.Runtime.InteropServices;

namespace CrowdRunner;

/// <summary>The release's version and platform, as the log's first line, crash reports and the loading panel show them.</summary>
public static class AppVersion
{
    /// <summary>The full version (major.minor.patch) from the build, without the source revision the SDK appends.</summary>
    public static string Text { get; } = Read();

    /// <summary>The platform the build runs on, as a runtime identifier (<c>linux-x64</c>, <c>win-x64</c>, …).</summary>
    public static string Platform => RuntimeInformation.RuntimeIdentifier;

    /// <summary>"Crowd Runner 1.0.0 (linux-x64)".</summary>
    public static string Banner => $"Crowd Runner {Text} ({Platform})";

    private static string Read()
    {
        var informational = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
