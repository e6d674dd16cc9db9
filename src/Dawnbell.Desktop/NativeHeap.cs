using System.Runtime.InteropServices;

namespace Dawnbell.Desktop;

/// <summary>
/// The C heap (glibc's malloc), where the GL driver and the image decoder keep their memory. Decoded pictures are freed
/// once they are uploaded, but glibc keeps freed memory resident until it is asked to give it back.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;
    private const int MmapThreshold = -3;

    /// <summary>
    /// Blocks from this size on are mapped of their own and unmapped when freed. Set, it no longer grows to the size of
    /// the largest block freed, which would leave pictures' freed memory in the heap.
    /// </summary>
    private const int OwnMappingBytes = 1 << 20;

    /// <summary>Two arenas: each thread that allocates would otherwise get an arena of its own that keeps its freed memory.</summary>
    private const int Arenas = 2;

    /// <summary>After the first frame, by when the start's pictures are decoded, uploaded and freed.</summary>
    public static readonly TimeSpan SettleAfterFirstFrame = TimeSpan.FromSeconds(3);

    /// <summary>Called first thing, before other threads allocate.</summary>
    public static void LimitArenas()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = MallOpt(ArenaMax, Arenas);
            _ = MallOpt(MmapThreshold, OwnMappingBytes);
        }
    }

    /// <summary>
    /// Gives the free pages of both heaps back to the system; safe from any thread. The managed heap is compacted first:
    /// the start's garbage (files read, data parsed) would otherwise keep its pages until the collector next needs them.
    /// </summary>
    public static void Trim()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            _ = MallocTrim(0);
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
