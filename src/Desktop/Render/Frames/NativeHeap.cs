using System.Runtime.InteropServices;

namespace Desktop.Render.Frames;

/// <summary>
/// The C heap the GL driver allocates from. Mesa's software rasteriser takes and frees buffers of
/// some hundred kilobytes at every draw; glibc hands the freed top of its heap back to the kernel
/// at once (above 128 KiB), so the next draw faults the same pages in again, zeroed: measured
/// during battles, 12,000 heap resizes and 300,000 page faults in 9 s, an eighth of a core. Keeping
/// up to 32 MiB of freed heap stops it (22 resizes, 41,000 faults); the peak is unchanged.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // glibc's M_TRIM_THRESHOLD
    private const int Keep = 32 << 20;

    /// <summary>Asks glibc to keep freed heap memory; nothing elsewhere (another C library, another system).</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(TrimThreshold, Keep);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its own heap policy stands.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
