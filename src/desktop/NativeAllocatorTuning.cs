using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Mesa's software renderer allocates large buffers on every draw; with glibc's default thresholds each of
/// them is a fresh mmap and munmap, which halves the frame rate. Raising the mmap and trim thresholds keeps
/// those buffers in the heap.
/// </summary>
internal static partial class NativeAllocatorTuning
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Applies the thresholds on Linux with glibc; elsewhere it does nothing. True when applied.</summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var ok = Mallopt(MmapThreshold, 32 << 20) == 1;
            ok &= Mallopt(TrimThreshold, 256 << 20) == 1;
            if (!ok)
            {
                Log.Warning("The C library refused the allocator thresholds; drawing may be slower.");
            }

            return ok;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl, for one, has no mallopt): nothing to tune.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
