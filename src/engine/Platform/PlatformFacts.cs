/*
 * Holds one engine context's platform values as plain mutable state, which the static PlatformInfo
 * reads and writes. The constructor and later resets share one method, so a new instance and a
 * reset one start from the same rules. All values are filled in there except the device id, which
 * is computed on first read.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The platform facts and overrides of one engine context, behind <see cref="PlatformInfo"/>.</summary>
public sealed class PlatformFacts
{
    /// <summary>
    /// Null means not yet computed or set.
    /// </summary>
    private string? _deviceUniqueId;

    /// <summary>Starts with what this machine reports (see <see cref="Reset"/>).</summary>
    public PlatformFacts() => Reset();

    /// <inheritdoc cref="PlatformInfo.Kind"/>
    public PlatformKind Kind { get; set; }

    /// <inheritdoc cref="PlatformInfo.ApplicationVersion"/>
    public string ApplicationVersion { get; set; } = string.Empty;

    /// <inheritdoc cref="PlatformInfo.ApplicationIdentifier"/>
    public string ApplicationIdentifier { get; set; } = string.Empty;

    /// <inheritdoc cref="PlatformInfo.SystemLanguage"/>
    public string SystemLanguage { get; set; } = string.Empty;

    /// <inheritdoc cref="PlatformInfo.DeviceModel"/>
    public string DeviceModel { get; set; } = string.Empty;

    /// <inheritdoc cref="PlatformInfo.OperatingSystem"/>
    public string OperatingSystem { get; set; } = string.Empty;

    /// <inheritdoc cref="PlatformInfo.DeviceUniqueId"/>
    public string DeviceUniqueId
    {
        // The hash takes in ApplicationIdentifier as it stands at the first read; changing the
        // identifier afterwards leaves the kept id as it was until a reset.
        get => _deviceUniqueId ??= PlatformInfo.ReadDeviceUniqueId(ApplicationIdentifier);
        set => _deviceUniqueId = value;
    }

    /// <inheritdoc cref="PlatformInfo.ReachabilityOverride"/>
    public Func<NetworkReachability>? ReachabilityOverride { get; set; }

    /// <inheritdoc cref="PlatformInfo.UrlOpenerOverride"/>
    public Action<Uri>? UrlOpenerOverride { get; set; }

    /// <inheritdoc cref="PlatformInfo.AdvertisingIdSource"/>
    public Func<(string Id, bool TrackingEnabled, string Error)> AdvertisingIdSource { get; set; } = PlatformInfo.ZeroAdvertisingAnswer;

    /// <inheritdoc cref="PlatformInfo.Reset"/>
    public void Reset()
    {
        Kind = PlatformKind.Desktop;
        ApplicationVersion = PlatformInfo.MachineVersion;
        ApplicationIdentifier = "com.kestrix.crowdrunner";
        // Read afresh on each reset, unlike the cached version and device model; a "de-DE" culture
        // gives "German".
        SystemLanguage = PlatformInfo.LanguageName(CultureInfo.CurrentUICulture);
        DeviceModel = PlatformInfo.MachineDeviceModel;
        OperatingSystem = RuntimeInformation.OSDescription;
        // Forces the next read to hash again.
        _deviceUniqueId = null;
        ReachabilityOverride = null;
        UrlOpenerOverride = null;
        AdvertisingIdSource = PlatformInfo.ZeroAdvertisingAnswer;
    }
}
