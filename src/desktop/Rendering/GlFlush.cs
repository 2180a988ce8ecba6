using System.Runtime.InteropServices;

namespace Engine.Desktop.Rendering;

/// <summary>
/// OpenGL's flush, looked up in the system's GL library: it hands the draws issued so far to the driver, which
/// then works on them while this thread goes on (a software rasteriser starts its threads).
/// </summary>
internal sealed unsafe class GlFlush
{
    private readonly delegate* unmanaged<void> _flush;

    private GlFlush(delegate* unmanaged<void> flush) => _flush = flush;

    /// <summary>The flush of the current context's GL library; null where none could be found.</summary>
    public static GlFlush? TryLoad()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var flush))
            {
                return new GlFlush((delegate* unmanaged<void>)flush);
            }
        }

        Log.Warning("OpenGL's flush was not found: frames tick only where they draw.");
        return null;
    }

    public void Flush() => _flush();
}
