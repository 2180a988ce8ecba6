using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace CrowdRunner.Play;

/// <summary>
/// Native libraries the start would load on the main thread, loaded first on a worker while the scene is composed:
/// the system's crypto library (the service client hashes the device id) and the window library with the X11 and GL
/// libraries it links.
/// </summary>
internal static class StartupWarmup
{
    public static void Start() => _ = Task.Run(static () =>
    {
        _ = SHA256.HashData([]);
        _ = NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
    });
}
