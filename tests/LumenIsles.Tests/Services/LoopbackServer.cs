using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LumenIsles.Tests.Services;

/// <summary>
/// A web server on 127.0.0.1 for one test: it answers every request with one status (or with the bytes it is
/// given), or, made without either, accepts connections and never says a word. It stops when disposed, and by itself after two and a half minutes (longer than any test waits for it).
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(150);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly List<TcpClient> _clients = [];
    private readonly List<string> _requests = [];
    private readonly Task _serving;

    public LoopbackServer(int? status, string? reply = null)
    {
        _listener.Start();
        Address = AddressOf(_listener);
        _stop.Token.Register(_listener.Stop);
        _serving = Serve(reply ?? (status is { } s ? $"HTTP/1.1 {s} Status\r\nLocation: http://127.0.0.2/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n" : null));
    }

    public Uri Address { get; }

    /// <summary>The first line of every request that reached the server ("HEAD / HTTP/1.1").</summary>
    public IReadOnlyList<string> Requests => [.. Heads.Select(h => h[..h.IndexOf('\r', StringComparison.Ordinal)])];

    /// <summary>Every request's head as it came, up to and with the blank line that ends it.</summary>
    public IReadOnlyList<string> Heads
    {
        get
        {
            lock (_requests) return [.. _requests];
        }
    }

    /// <summary>An address on loopback where nothing listens (a port that was free a moment ago).</summary>
    public static Uri ClosedAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var address = AddressOf(listener);
        listener.Stop();
        return address;
    }

    public void Dispose()
    {
        _stop.Cancel();
        lock (_clients)
            foreach (var c in _clients) c.Dispose();
        _serving.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }

    private static Uri AddressOf(TcpListener listener) => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    private async Task Serve(string? reply)
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
                lock (_clients) _clients.Add(client);
                if (reply is not null) _ = Answer(client, reply);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task Answer(TcpClient client, string reply)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[1024];
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token).ConfigureAwait(false);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            lock (_requests) _requests.Add(head.ToString());
            await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), _stop.Token).ConfigureAwait(false);
            client.Dispose();
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The test is over.
        }
    }
}
