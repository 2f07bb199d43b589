using System.Runtime.InteropServices;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// The C heap that raylib and the GL driver allocate from. A software driver keeps every texture there (glyph
/// atlases, render textures, the supersampled layers), and a session makes and frees them all along. On Linux, glibc
/// serves a block the first time from memory of its own that it gives back when freed, but after such a free it
/// raises that size limit to the freed block's, so later textures land in the heap proper, whose holes it keeps:
/// measured over a long session in the window, the heap grew to 170 MB with 100 MB of it free, against 40 MB with
/// the limit held. Held at 1 MB, which a frame's own buffers seldom reach, large blocks keep going back to the OS.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>Blocks this large or larger come from memory of their own and go back to the OS when freed.</summary>
    public const int LargeBlock = 1 << 20;
    private const int MmapThreshold = -3;

    /// <summary>Holds glibc's limit at <see cref="LargeBlock"/>; elsewhere (another C library, another OS) it does nothing.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out nint libc)) return;
        if (NativeLibrary.TryGetExport(libc, "mallopt", out nint mallopt))
            ((delegate* unmanaged[Cdecl]<int, int, int>)mallopt)(MmapThreshold, LargeBlock);
    }
}
