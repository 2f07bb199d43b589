using System.Runtime.InteropServices;

namespace LumenIsles.Platform;

/// <summary>
/// Whether a path the game reads or writes is an ordinary file. Opening a named pipe blocks until something writes
/// to it, and a device or a socket never ends a whole-file read, so such a path is refused before it is opened.
/// .NET reports all of these as plain files, so the file's type is asked of the OS.
/// </summary>
public static partial class RegularFile
{
    /// <summary>
    /// Null when <paramref name="path"/> is missing or is a regular file (a link is followed); otherwise why not
    /// ("a named pipe, not a regular file").
    /// </summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return "a folder, not a file";
        if (!Path.Exists(path)) return null;
        int? type = FileType(Path.GetFullPath(path));
        return type switch
        {
            null or TypeRegular => null,
            TypeFifo => "a named pipe, not a regular file",
            TypeCharDevice or TypeBlockDevice => "a device, not a regular file",
            TypeSocket => "a socket, not a regular file",
            _ => "not a regular file",
        };
    }

    private const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeFifo = 0x1000, TypeCharDevice = 0x2000,
        TypeBlockDevice = 0x6000, TypeSocket = 0xC000;

    // The type bits of the file's mode; null where the OS cannot be asked (Windows keeps no pipes in its folders).
    private static int? FileType(string fullPath)
    {
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            if (OperatingSystem.IsLinux())
            {
                // statx's layout is the same on every Linux architecture: the mode is a u16 at byte 28.
                const int atFdCwd = -100, statxType = 0x1;
                if (Statx(atFdCwd, fullPath, 0, statxType, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
                return BitConverter.ToUInt16(buffer[28..]) & TypeMask;
            }
            if (OperatingSystem.IsMacOS())
            {
                // macOS's stat: a 32-bit device number, then the mode as a u16.
                if (Stat(fullPath, ref MemoryMarshal.GetReference(buffer)) != 0) return null;
                return BitConverter.ToUInt16(buffer[4..]) & TypeMask;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without the call: the path is taken as a file, as before.
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, int mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte buffer);
}
