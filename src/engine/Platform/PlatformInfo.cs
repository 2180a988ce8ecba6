using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// Facts about the platform and the application, and the few platform actions the game needs. Every fact can
/// be overridden (tests, or a host that knows better); on the desktop the advertising id is all zeros. The
/// facts are the current engine context's (see <see cref="PlatformFacts"/>).
/// </summary>
public static class PlatformInfo
{
    /// <summary>The advertising id a platform reports when tracking is not allowed.</summary>
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    // Declared before anything that reads it: static initializers run in textual order.
    private static readonly HashSet<string> Known =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Czech", "Danish", "Dutch", "English",
        "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic", "Italian",
        "Japanese", "Korean", "Latvian", "Lithuanian", "Polish", "Portuguese", "Romanian", "Russian", "Slovak",
        "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese",
    ];

    // What the machine itself reports, read once; a reset goes back to these.
    private static readonly Lazy<string> PlatformVersion = new(ReadVersion);
    private static readonly Lazy<string> PlatformDeviceModel = new(ReadDeviceModel);

    /// <summary>The facts of the current engine context.</summary>
    private static PlatformFacts Facts => Hosting.EngineContext.Current.Platform;

    /// <summary>Desktop unless set.</summary>
    public static PlatformKind Kind
    {
        get => Facts.Kind;
        set => Facts.Kind = value;
    }

    /// <summary>The application version as "major.minor"; from the entry assembly unless set.</summary>
    public static string ApplicationVersion
    {
        get => Facts.ApplicationVersion;
        set => Facts.ApplicationVersion = value;
    }

    /// <summary>The application's reverse-domain id; "com.kestrix.crowdrunner" unless set.</summary>
    public static string ApplicationIdentifier
    {
        get => Facts.ApplicationIdentifier;
        set => Facts.ApplicationIdentifier = value;
    }

    /// <summary>The English name of the system's UI language ("English", "German", …), "ChineseSimplified"/"ChineseTraditional" for Chinese, "Unknown" when it cannot tell.</summary>
    public static string SystemLanguage
    {
        get => Facts.SystemLanguage;
        set => Facts.SystemLanguage = value;
    }

    /// <summary>The machine's product name as the system reports it, unless set.</summary>
    public static string DeviceModel
    {
        get => Facts.DeviceModel;
        set => Facts.DeviceModel = value;
    }

    /// <summary>The system's description (name and version), unless set.</summary>
    public static string OperatingSystem
    {
        get => Facts.OperatingSystem;
        set => Facts.OperatingSystem = value;
    }

    /// <summary>A stable id of this machine for this application (a hash, so the machine's own id is not disclosed).</summary>
    public static string DeviceUniqueId
    {
        get => Facts.DeviceUniqueId;
        set => Facts.DeviceUniqueId = value;
    }

    /// <summary>Replaces the live network check (tests, offline simulation); null uses the platform.</summary>
    public static Func<NetworkReachability>? ReachabilityOverride
    {
        get => Facts.ReachabilityOverride;
        set => Facts.ReachabilityOverride = value;
    }

    /// <summary>How the network can be reached now: <see cref="ReachabilityOverride"/>'s answer when set, else whether the machine has any network up.</summary>
    public static NetworkReachability InternetReachability =>
        ReachabilityOverride?.Invoke() ?? (NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalArea : NetworkReachability.NotReachable);

    /// <summary>Replaces how URLs are opened (tests); null uses the desktop's opener.</summary>
    public static Action<Uri>? UrlOpenerOverride
    {
        get => Facts.UrlOpenerOverride;
        set => Facts.UrlOpenerOverride = value;
    }

    /// <summary>What the advertising-id request answers: id, tracking enabled, error text. The desktop answers zeros.</summary>
    public static Func<(string Id, bool TrackingEnabled, string Error)> AdvertisingIdSource
    {
        get => Facts.AdvertisingIdSource;
        set => Facts.AdvertisingIdSource = value;
    }

    /// <summary>The application version the entry assembly gives, read once.</summary>
    internal static string MachineVersion => PlatformVersion.Value;

    /// <summary>The device model the machine reports, read once.</summary>
    internal static string MachineDeviceModel => PlatformDeviceModel.Value;

    /// <summary>
    /// Every fact back to what this machine reports and every override removed (part of
    /// <see cref="Hosting.EngineState.Reset"/>; tests that set facts rely on it).
    /// </summary>
    public static void Reset() => Facts.Reset();

    /// <summary>
    /// Asks for the advertising id; the callback runs on the main thread in a later frame, as platforms answer
    /// asynchronously. False when no world runs to deliver the answer.
    /// </summary>
    public static bool RequestAdvertisingId(Action<string, bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!World.HasCurrent)
        {
            return false;
        }

        World.Current.Routines.Start(Deliver(callback));
        return true;

        static System.Collections.IEnumerator Deliver(Action<string, bool, string> cb)
        {
            yield return null;
            var (id, tracking, error) = AdvertisingIdSource();
            cb(id, tracking, error);
        }
    }

    /// <summary>
    /// Opens an http or https URL in the user's browser. The URL goes to the opener as one argument, never
    /// through a shell. Anything else is refused with an error line.
    /// </summary>
    /// <returns>False when the URL was refused or could not be opened.</returns>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Error($"Refusing to open \"{url}\": only absolute http and https addresses are opened.");
            return false;
        }

        if (UrlOpenerOverride is { } opener)
        {
            opener(uri);
            return true;
        }

        try
        {
            var info = new ProcessStartInfo
            {
                FileName = OperatingSystemOpener(),
                UseShellExecute = false,
            };
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            {
                info.ArgumentList.Add("url.dll,FileProtocolHandler");
            }

            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Could not open \"{uri.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the running world to quit (its quit callbacks run, then the host ends).</summary>
    public static void Quit()
    {
        if (World.HasCurrent)
        {
            World.Current.Quit();
        }
    }

    /// <summary>The language name for <paramref name="culture"/> as <see cref="SystemLanguage"/> reports it.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        if (string.IsNullOrEmpty(name))
        {
            return "English";
        }

        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) ? "ChineseTraditional" : "ChineseSimplified";
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "sr" or "hr" or "bs" => "SerboCroatian",
            "nb" or "nn" or "no" => "Norwegian",
            "id" => "Indonesian",
            _ => Known.Contains(Neutral(culture)) ? Neutral(culture) : "Unknown",
        };
    }

    private static string Neutral(CultureInfo c)
    {
        var n = c.IsNeutralCulture || c.Parent == CultureInfo.InvariantCulture ? c : c.Parent;
        var english = n.EnglishName;
        var paren = english.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? english[..paren] : english;
    }

    internal static (string Id, bool TrackingEnabled, string Error) ZeroAdvertisingAnswer() => (ZeroAdvertisingId, false, string.Empty);

    private static string OperatingSystemOpener()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return "rundll32";
        }

        return RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";
    }

    private static string ReadVersion()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version;
        return v is null ? "1.0" : string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}");
    }

    private static string ReadDeviceModel()
    {
        foreach (var path in new[] { "/sys/class/dmi/id/product_name", "/proc/device-tree/model" })
        {
            try
            {
                if (File.Exists(path))
                {
                    var text = File.ReadAllText(path).Trim('\0', ' ', '\n');
                    if (text.Length > 0)
                    {
                        return text;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fall through to the generic answer.
            }
        }

        return RuntimeInformation.OSArchitecture + " desktop";
    }

    internal static string ReadDeviceUniqueId(string applicationIdentifier)
    {
        var seed = Environment.MachineName;
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    seed = File.ReadAllText(path).Trim();
                    break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Use the machine name instead.
            }
        }

        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(applicationIdentifier + ":" + seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
