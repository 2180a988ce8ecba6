using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>Flushes a folder's own entries (names, renames) to disk, where the platform needs it asked for.</summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Syncs <paramref name="folder"/> on Linux and macOS; elsewhere a rename is durable once it returns.</summary>
    /// <returns>False when the sync was needed and failed.</returns>
    public static bool Sync(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return true;
        }

        try
        {
            var fd = Open(Encoding.UTF8.GetBytes(folder + "\0"), ReadOnly);
            if (fd < 0)
            {
                return false;
            }

            var ok = Fsync(fd) == 0;
            _ = Close(fd);
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
