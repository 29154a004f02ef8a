using System.Runtime.InteropServices;

namespace MergeDefense.Engine.Backend;

/// <summary>
/// The C allocator's one setting for a window run (Linux, glibc). glibc gives a large block its own mapping, but once
/// such a block is freed it raises that threshold to the block's size (up to 32 MB) and serves later large blocks
/// from its heap, which it can only hand back from the top. The graphics driver and the image decoder free many
/// blocks of a megabyte and more (decoded pictures, textures, the software renderer's frames), so the heap kept tens of
/// megabytes that were free yet resident. A fixed threshold of 4 MB gives those blocks back when they are freed, on
/// every Linux machine, while the driver's per-draw buffers (below it) still come from the heap: at glibc's starting
/// 128 KB they were mapped and unmapped every frame, which cost frame time under the software renderer.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    private const int MmapThresholdBytes = 4 << 20;

    /// <summary>Keeps large blocks in mappings of their own; nothing off glibc.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallOpt(MmapThresholdOption, MmapThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another C library: its own policy stands
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
