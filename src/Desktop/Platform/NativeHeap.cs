using System.Runtime.InteropServices;

namespace TowerRun.Desktop.Platform;

/// <summary>
/// The C heap that raylib and the GL driver allocate from. glibc keeps the pages of freed blocks inside its heap
/// mapped until it is asked to hand them back; other allocators decide for themselves.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Hands the C heap's free pages back to the system (a few milliseconds: call it where a frame may wait).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        // Not glibc (musl has no trim): nothing to hand back this way.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
