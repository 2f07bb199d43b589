using System.Diagnostics;

namespace LumenIsles.Tests.Persistence;

/// <summary>
/// A folder the game cannot write to: a read-only file system where the test may mount one (as root), else a
/// folder without write permission (which binds every user but root). Filled before it is made read-only.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        Path = path;
        _mounted = mounted;
    }

    public string Path { get; }

    /// <summary>Makes the folder, lets <paramref name="fill"/> put files in it, then takes away the right to write.</summary>
    public static ReadOnlyFolder Create(Action<string> fill)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("read-only folders are made the POSIX way");
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        bool root = Environment.UserName == "root";
        if (root && !Run("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", path))
            Assert.Skip("a read-only folder needs a mount (root could not mount a tmpfs here)");
        fill(path);
        if (root)
        {
            if (!Run("mount", "-o", "remount,ro", path)) Assert.Skip("the tmpfs could not be made read-only");
        }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return new ReadOnlyFolder(path, root);
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", Path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Path, recursive: true);
    }

    private static bool Run(string command, params string[] args)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
