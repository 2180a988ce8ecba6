using Engine;

namespace KestrixGM;

/// <summary>Device facts from the platform.</summary>
public static class DeviceUtility
{
    /// <summary>The platform's operating-system description.</summary>
    public static string GetDeviceOs() => PlatformInfo.OperatingSystem;

    /// <summary>The platform's device model.</summary>
    public static string GetDeviceModel() => PlatformInfo.DeviceModel;

    /// <summary>
    /// The platform's stable id of this device. Phones read their own secure-settings id; the desktop answers a
    /// hash of the machine id, so the machine's identity itself never leaves it.
    /// </summary>
    public static string GetDeviceUniqueId() => PlatformInfo.DeviceUniqueId;
}
