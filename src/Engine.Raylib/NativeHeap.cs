using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Raylib;

/// <summary>
/// The C allocator's settings for a process that handles large pictures. glibc raises its mmap threshold each time a
/// large block is freed, so after the first decoded picture is given back, later pictures, mipmap chains and the
/// software GL's texture copies come from the heap, whose freed middle is never returned: the resident size keeps the
/// high-water mark of every picture that ever passed through. A fixed threshold keeps large blocks in their own
/// mappings, which go back to the system the moment they are freed.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;

    /// <summary>Blocks from this size up are mapped on their own (glibc's starting value, kept fixed).</summary>
    public const int LargeBlock = 128 * 1024;

    private static readonly Lazy<bool> InForce = new(Apply);

    /// <summary>Fixes the thresholds, once per process; true when they are in force (glibc only).</summary>
    public static bool KeepLargeBlocksApart() => InForce.Value;

    private static bool Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            // mallopt answers 1 on success; both settings also stop glibc's own adjusting of them.
            var ok = mallopt(MmapThreshold, LargeBlock) == 1 && mallopt(TrimThreshold, LargeBlock) == 1;
            if (!ok)
            {
                Log.Warning("native heap: the C library refused the large-block settings");
            }

            return ok;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl has no mallopt): its own policy stays.
            return false;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
