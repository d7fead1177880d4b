using System.Runtime.InteropServices;

namespace Runeway.Desktop.Hosting;

/// <summary>
/// The C heap's settings for the window (glibc's malloc, where the software renderer keeps textures and
/// buffers and the drawing library its images). By default glibc raises the size from which a block gets a
/// mapping of its own each time such a block is freed, so after the start's textures and atlases come and go
/// the later large blocks are cut from the heap, whose freed middle is never given back; and every thread
/// that allocates may get an arena of its own. Fixed here: large blocks always mapped on their own (given
/// back when freed), freed memory at the heap's top given back sooner, and few arenas.
/// </summary>
internal static class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3, ArenaMax = -8;

    /// <summary>The size from which a block is mapped on its own: glibc's starting value, kept from rising.</summary>
    public const int OwnMappingFrom = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int Mallopt(int parameter, int value);

    private static bool s_done;

    /// <summary>Sets them once, as early as possible (before the window and the painting); does nothing off glibc.</summary>
    public static void Configure()
    {
        if (s_done || !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("RUNEWAY_MALLOC_DEFAULTS") is { Length: > 0 }) return;
        s_done = true;
        try
        {
            Mallopt(MmapThreshold, OwnMappingFrom);
            Mallopt(TrimThreshold, OwnMappingFrom);
            Mallopt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
