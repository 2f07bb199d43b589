using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace LumenIsles.Platform.Raylib;

/// <summary>
/// Every press, release and move of the OS pointer, in order, as the window system delivers them. Raylib keeps
/// only the button's state per frame, so a quick click whose press and release arrive between two frames (a
/// touchpad tap, a fast mouse) never shows in it. The window library inside raylib reports each event to a
/// callback; on Linux and macOS this class puts its own callbacks in front of raylib's (which it still calls) and
/// queues the events for the next frame. Raylib's builds there do not export those functions, so they are found
/// through the library's symbol table. Raylib's Windows library carries no symbols at all, so there the window's
/// own message handler is wrapped instead: the pointer's messages are queued, then handed on to the window
/// library's handler. Where none of this can be done the host falls back to raylib's per-frame state.
/// </summary>
internal static unsafe partial class OsPointer
{
    private const int MaxQueued = 4096;
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;
    private static readonly string[] SymbolsNeeded = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];

    private static readonly List<(PointerEventKind Kind, Vector2 Position)> Queue = new(256);
    private static nint _previousButton;
    private static nint _previousCursor;
    private static nint _previousProcedure;
    private static Vector2 _cursor;

    /// <summary>The callbacks are in place: <see cref="Drain"/> gives every event.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the callbacks in place on the window raylib opened; false, with the reason, where it cannot.</summary>
    public static bool Install(out string problem)
    {
        problem = "";
        if (Installed) return true;
        try
        {
            if (OperatingSystem.IsWindows()) return WrapWindowProcedure(out problem);
            string? path = OperatingSystem.IsLinux() ? LoadedLibrary("libraylib.so")
                : OperatingSystem.IsMacOS() ? LibraryOf(RaylibExport("InitWindow"))
                : null;
            if (path is null) return Fail("raylib's library is not among the loaded ones", out problem);
            byte[] file = File.ReadAllBytes(path);
            var symbols = OperatingSystem.IsMacOS() ? MachOSymbols.Find(file, SymbolsNeeded) : ElfSymbols.Find(file, SymbolsNeeded);
            if (symbols.Count < SymbolsNeeded.Length) return Fail("raylib's library carries no symbol table for its window library", out problem);
            // Where the library was loaded: an exported function's address less its address in the file.
            nint bias = NativeLibrary.GetExport(NativeLibrary.Load(path), "InitWindow") - (nint)symbols["InitWindow"];
            var currentContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)symbols["glfwGetCurrentContext"]);
            var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setCursor = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, nint>)(bias + (nint)symbols["glfwSetCursorPosCallback"]);
            nint window = currentContext();
            if (window == 0) return Fail("raylib's window is not current on this thread", out problem);
            _cursor = RL.GetMousePosition();
            _previousButton = setButton(window, &OnButton);
            _previousCursor = setCursor(window, &OnCursor);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(e.Message, out problem);
        }
    }

    /// <summary>Puts <see cref="OnWindowMessage"/> in front of the handler the window library gave raylib's window.</summary>
    private static bool WrapWindowProcedure(out string problem)
    {
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return Fail("raylib's window has no handle", out problem);
        _cursor = RL.GetMousePosition();
        _previousProcedure = SetWindowLongPtrW(window, WindowProcedureIndex, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&OnWindowMessage);
        if (_previousProcedure == 0) return Fail($"the window's message handler could not be wrapped (error {Marshal.GetLastPInvokeError()})", out problem);
        problem = "";
        Installed = true;
        return true;
    }
    /// <summary>
    /// Gives the window its own message handler back before it is destroyed: the messages of its destruction would
    /// otherwise come through ours while the process is closing. Elsewhere the callbacks end with the window.
    /// </summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        Installed = false;
        Queue.Clear();
        if (!OperatingSystem.IsWindows() || _previousProcedure == 0) return;
        nint window = (nint)RL.GetWindowHandle();
        if (window != 0) _ = SetWindowLongPtrW(window, WindowProcedureIndex, _previousProcedure);
        _previousProcedure = 0;
    }

    /// <summary>Hands the events queued since the last call to <paramref name="input"/> (none: drops them), y turned to count from the bottom.</summary>
    public static void Drain(Input? input, int height)
    {
        if (input is not null)
            foreach (var (kind, p) in Queue) input.AddPointerEvent(kind, new Vector2(p.X, height - p.Y));
        Queue.Clear();
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    private static void Enqueue(PointerEventKind kind)
    {
        // A window that is not stepped (a long resize) must not grow the queue without end.
        if (Queue.Count < MaxQueued) Queue.Add((kind, _cursor));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release) Enqueue(action == Press ? PointerEventKind.Down : PointerEventKind.Up);
        if (_previousButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previousButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        _cursor = new Vector2((float)x, (float)y);
        Enqueue(PointerEventKind.Move);
        if (_previousCursor != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)_previousCursor)(window, x, y);
    }

    private const int WindowProcedureIndex = -4;
    private const uint MouseMoveMessage = 0x0200;
    private const uint LeftButtonDownMessage = 0x0201;
    private const uint LeftButtonUpMessage = 0x0202;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnWindowMessage(nint window, uint message, nuint wParam, nint lParam)
    {
        if (message is MouseMoveMessage or LeftButtonDownMessage or LeftButtonUpMessage)
        {
            // The position within the window's client area, in pixels, as two signed 16-bit halves.
            var at = new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF));
            // Windows repeats a move where the pointer has not moved (a window shown over it); the window library drops those too.
            bool moved = at != _cursor;
            _cursor = at;
            if (message != MouseMoveMessage) Enqueue(message == LeftButtonDownMessage ? PointerEventKind.Down : PointerEventKind.Up);
            else if (moved) Enqueue(PointerEventKind.Move);
        }
        return CallWindowProcW(_previousProcedure, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint procedure, nint window, uint message, nuint wParam, nint lParam);

    /// <summary>The address of one of raylib's exported functions, through the same lookup as raylib's bindings use.</summary>
    private static nint RaylibExport(string name) =>
        NativeLibrary.GetExport(NativeLibrary.Load("raylib", typeof(RL).Assembly, null), name);

    /// <summary>The file of the loaded library that holds <paramref name="address"/>, or null.</summary>
    private static string? LibraryOf(nint address)
    {
        DlInfo info;
        return dladdr(address, &info) != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    /// <summary>The full path of a loaded shared library whose file name starts with <paramref name="name"/>.</summary>
    private static string? LoadedLibrary(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

/// <summary>Addresses of named functions in a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The value (address in the file's own layout) of each of <paramref name="names"/> that the table holds.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        long sections = (long)U64(elf, 0x28);
        int entry = U16(elf, 0x3A), count = U16(elf, 0x3C);
        for (int i = 0; i < count; i++)
        {
            var header = elf[(int)(sections + (long)i * entry)..];
            if (U32(header, 4) != SymbolTable) continue;
            long offset = (long)U64(header, 0x18), size = (long)U64(header, 0x20), step = (long)U64(header, 0x38);
            var strings = elf[(int)(sections + (long)U32(header, 0x28) * entry)..];
            var text = elf[(int)U64(strings, 0x18)..];
            for (long at = offset; at + step <= offset + size; at += step)
            {
                var symbol = elf[(int)at..];
                var rest = text[(int)U32(symbol, 0)..];
                string name = System.Text.Encoding.ASCII.GetString(rest[..rest.IndexOf((byte)0)]);
                if (Array.IndexOf(names, name) >= 0 && U64(symbol, 8) != 0) found[name] = U64(symbol, 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}

/// <summary>Addresses of named functions in a 64-bit little-endian Mach-O file's symbol table (macOS), private ones too.</summary>
internal static class MachOSymbols
{
    private const uint Magic64 = 0xFEEDFACF;
    private const uint SymbolTableCommand = 0x2;
    private const int NlistSize = 16;
    private const byte TypeMask = 0x0E;
    private const byte DefinedInSection = 0x0E;

    /// <summary>The value (address in the file's own layout) of each of <paramref name="names"/> (as C names them, without Mach-O's leading underscore) that the table holds.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (file.Length < 32 || U32(file, 0) != Magic64) return found;
        uint commands = U32(file, 16);
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= file.Length; i++)
        {
            uint command = U32(file, at), size = U32(file, at + 4);
            if (command == SymbolTableCommand)
            {
                int symbols = (int)U32(file, at + 8), count = (int)U32(file, at + 12), strings = (int)U32(file, at + 16);
                for (int k = 0; k < count; k++)
                {
                    var entry = file[(symbols + k * NlistSize)..];
                    if ((entry[4] & TypeMask) != DefinedInSection) continue;
                    var text = file[(strings + (int)U32(entry, 0))..];
                    text = text[..text.IndexOf((byte)0)];
                    if (text.Length < 2 || text[0] != (byte)'_') continue;
                    string name = System.Text.Encoding.ASCII.GetString(text[1..]);
                    if (Array.IndexOf(names, name) >= 0) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                }
            }
            if (size == 0) break;
            at += (int)size;
        }
        return found;
    }

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
}
