using LumenIsles.Platform.Raylib;

namespace LumenIsles.Tests.Platform;

/// <summary>
/// A quick click is kept on Linux and macOS by calling into the window library inside raylib, whose functions its
/// builds do not export: they must be in the symbol tables of the libraries the Raylib-cs package ships.
/// </summary>
public sealed class WindowLibrarySymbolsTests
{
    private static readonly string[] Needed = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"];

    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-x64", "libraylib.dylib")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    public void The_shipped_raylib_library_names_the_window_library_s_callback_functions(string runtime, string file)
    {
        byte[] library = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", file));
        var found = runtime.StartsWith("osx", StringComparison.Ordinal) ? MachOSymbols.Find(library, Needed) : ElfSymbols.Find(library, Needed);
        Assert.Equal(Needed.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        // Distinct functions at distinct addresses, none at the file's start.
        Assert.Equal(Needed.Length, found.Values.Distinct().Count());
        Assert.DoesNotContain(0UL, found.Values);
    }

    [Fact]
    public void A_file_of_another_format_yields_no_symbols()
    {
        byte[] windows = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "win-x64", "native", "raylib.dll"));
        Assert.Empty(MachOSymbols.Find(windows, Needed));
        Assert.Empty(ElfSymbols.Find(windows, Needed));
        Assert.Empty(MachOSymbols.Find([0xCF, 0xFA], Needed));
    }
}
