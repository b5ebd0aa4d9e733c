using System.Runtime.InteropServices;

namespace Tunara.Platform.Desktop;

/// <summary>
/// The C library's allocator, which raylib and the GL driver allocate through. Left to itself, glibc
/// raises the size from which it maps blocks of their own to the largest block freed so far: once a
/// decoded picture of a few megabytes was freed, every texture copy and scratch buffer below that size
/// went into its heap, which cannot shrink past what is still in use at its top, and stayed there after
/// it was freed. With the size fixed, blocks of a megabyte or more are mapped and go back to the system
/// as soon as they are freed. Smaller ones stay in the heap: the software rasteriser takes and frees
/// buffers of some hundred kilobytes every frame, and mapping those costs it a page fault for every page.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>Blocks of this size or larger are mapped on their own.</summary>
    public const int MapFrom = 1 << 20;

    private const int MmapThreshold = -3;

    /// <summary>Fixes the mapping size (glibc only; elsewhere nothing happens). Answers whether it was set.</summary>
    public static bool MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return MallOpt(MmapThreshold, MapFrom) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl has no such setting).
            return false;
        }
    }

    /// <summary>
    /// Gives the pages of freed blocks inside the heap back to the system (glibc only): after textures were
    /// let go, their pages are otherwise kept for the next allocation that fits.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _noTrim)
            return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _noTrim = true;
        }
    }

    private static bool _noTrim;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
