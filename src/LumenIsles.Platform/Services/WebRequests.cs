using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LumenIsles.Platform;

/// <summary>Web requests whose answers a routine waits for.</summary>
public interface IWebRequests
{
    /// <summary>Sends a HEAD request to <paramref name="address"/> that gives up after <paramref name="timeout"/>.</summary>
    WebRequest Head(Uri address, TimeSpan timeout);
}

public enum WebRequestResult
{
    InProgress,
    /// <summary>The server answered with a status below 400.</summary>
    Success,
    /// <summary>No answer: the address could not be reached or the connection broke.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status.</summary>
    ProtocolError,
    /// <summary>No answer within the timeout.</summary>
    TimedOut,
}

/// <summary>
/// One request under way. It is done, with its result, in a frame of the engine that sent it; disposing it
/// abandons a request still under way.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    private readonly CancellationTokenSource _cancel;

    internal WebRequest(TimeSpan timeout) => _cancel = new CancellationTokenSource(timeout);

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    internal CancellationToken Token => _cancel.Token;

    public void Dispose()
    {
        _cancel.Cancel();
        _cancel.Dispose();
    }

    internal void Finish(WebRequestResult result)
    {
        Result = result;
        IsDone = true;
    }
}

/// <summary>
/// Real HTTP/1.1 over a plain socket: the probe asks an unencrypted address and needs no more than the status line
/// of the answer, so the game carries no HTTP client and no TLS. A request goes to the address it is given and
/// nowhere else: no proxy is asked and redirects are not followed (an answer that redirects still proves the server
/// is there); any other scheme is no answer. Results reach the engine's thread through <see cref="Engine.Post"/>.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    /// <summary>The most of an answer read for its status line: a server that sends more without a line end is no web server.</summary>
    private const int MAX_STATUS_LINE = 1024;

    public WebRequest Head(Uri address, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(address);
        var engine = Engine.Current;
        var request = new WebRequest(timeout);
        // Whatever else goes wrong on the way is no answer either.
        _ = Send(address, request.Token).ContinueWith(
            t => engine.Post(() => request.Finish(t.IsCompletedSuccessfully ? t.Result : WebRequestResult.ConnectionError)),
            TaskScheduler.Default);
        return request;
    }

    private static async Task<WebRequestResult> Send(Uri address, CancellationToken token)
    {
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttp) return WebRequestResult.ConnectionError;
        try
        {
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            await socket.ConnectAsync(address.IdnHost, address.Port, token).ConfigureAwait(false);
            await socket.SendAsync(RequestBytes(address), SocketFlags.None, token).ConfigureAwait(false);
            return await ReadStatus(socket, token).ConfigureAwait(false) is { } status
                ? status < (int)HttpStatusCode.BadRequest ? WebRequestResult.Success : WebRequestResult.ProtocolError
                : WebRequestResult.ConnectionError;
        }
        catch (OperationCanceledException)
        {
            return WebRequestResult.TimedOut;
        }
        catch (SocketException)
        {
            return WebRequestResult.ConnectionError;
        }
    }

    /// <summary>
    /// The request's bytes. The address is a parsed <see cref="Uri"/>: its host and escaped path hold no spaces or
    /// line ends, so nothing in it can add a header or a second request. The host is the name connected to, in its
    /// ASCII (IDN) form: an international name as written would not survive the ASCII of the line.
    /// </summary>
    internal static byte[] RequestBytes(Uri address)
    {
        string host = address.HostNameType == UriHostNameType.IPv6 ? address.GetComponents(UriComponents.Host, UriFormat.UriEscaped) : address.IdnHost;
        if (!address.IsDefaultPort) host += ":" + address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Encoding.ASCII.GetBytes(
            "HEAD " + address.GetComponents(UriComponents.PathAndQuery, UriFormat.UriEscaped) + " HTTP/1.1\r\n"
            + "Host: " + host + "\r\n"
            + "Connection: close\r\n\r\n");
    }

    /// <summary>The status of the answer's first line ("HTTP/1.1 200 OK"), or null when the other end sends no such line.</summary>
    private static async Task<int?> ReadStatus(Socket socket, CancellationToken token)
    {
        var buffer = new byte[MAX_STATUS_LINE];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await socket.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, token).ConfigureAwait(false);
            if (n == 0) break;
            length += n;
            if (Array.IndexOf(buffer, (byte)'\n', 0, length) is int end and >= 0) return StatusOf(buffer.AsSpan(0, end));
        }
        return null;
    }

    /// <summary>The three-digit status of a status line, or null when the line is not one.</summary>
    private static int? StatusOf(ReadOnlySpan<byte> line)
    {
        // "HTTP/1.x " and three digits, then a space, the line's end or nothing.
        if (!line.StartsWith("HTTP/1."u8) || line.Length < 12 || line[8] != (byte)' ') return null;
        var digits = line.Slice(9, 3);
        if (!char.IsAsciiDigit((char)digits[0]) || !char.IsAsciiDigit((char)digits[1]) || !char.IsAsciiDigit((char)digits[2])) return null;
        if (line.Length > 12 && line[12] is not ((byte)' ' or (byte)'\r')) return null;
        int status = (digits[0] - '0') * 100 + (digits[1] - '0') * 10 + (digits[2] - '0');
        return status is >= 100 and <= 599 ? status : null;
    }
}
