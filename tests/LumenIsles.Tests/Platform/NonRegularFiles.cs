using System.Diagnostics;
using System.Net.Sockets;

namespace LumenIsles.Tests.Platform;

/// <summary>Files the game must never open: a named pipe, a socket, a device (a link to one).</summary>
internal static class NonRegularFiles
{
    public const string Fifo = "fifo", Socket = "socket", Device = "device";

    public static TheoryData<string> Kinds => [Fifo, Socket, Device];

    /// <summary>Makes a file of <paramref name="kind"/> at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Fifo:
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                Assert.True(File.Exists(path), "mkfifo made no " + path);
                break;
            case Socket:
                var socket = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                OpenSockets.Add(socket);
                break;
            case Device:
                // A read of it never ends.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentException(kind, nameof(kind));
        }
    }

    /// <summary>The word the game's line uses for <paramref name="kind"/>.</summary>
    public static string Word(string kind) => kind switch { Fifo => "named pipe", Socket => "socket", _ => "device" };

    /// <summary>
    /// Runs <paramref name="action"/> here and fails, rather than hangs, when it blocks on opening a pipe: past a
    /// deadline the pipes under <paramref name="folder"/> are opened for writing too, which lets a blocked open go on.
    /// </summary>
    public static T Soon<T>(string folder, Func<T> action)
    {
        bool blocked = false;
        T result;
        // A timer, not a waiting thread: the other tests keep the whole thread pool.
        using (new System.Threading.Timer(_ =>
        {
            Volatile.Write(ref blocked, true);
            Release(folder);
        }, null, TimeSpan.FromSeconds(20), TimeSpan.FromMilliseconds(200)))
            result = action();
        Assert.False(Volatile.Read(ref blocked), "blocked on a file that is not a regular one");
        return result;
    }

    public static void Soon(string folder, Action action) => Soon(folder, () =>
    {
        action();
        return 0;
    });

    private static void Release(string folder)
    {
        foreach (var path in Directory.GetFiles(folder))
            try
            {
                // Read and write: opening a pipe so never waits, and gives a blocked reader its writer.
                using var release = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Not a pipe.
            }
    }

    // .NET removes a socket's file when the socket is closed, so the sockets stay open while the tests run.
    private static readonly System.Collections.Concurrent.ConcurrentBag<System.Net.Sockets.Socket> OpenSockets = [];
}
