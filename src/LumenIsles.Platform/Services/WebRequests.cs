using System.Net;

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
/// Real HTTP. A request goes to the address it is given and nowhere else: no proxy is asked and redirects are not
/// followed (an answer that redirects still proves the server is there). Results reach the engine's thread
/// through <see cref="Engine.Post"/>.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public WebRequest Head(Uri address, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(address);
        var engine = Engine.Current;
        var request = new WebRequest(timeout);
        // Whatever else goes wrong on the way (a refused scheme) is no answer either.
        _ = Send(address, request.Token).ContinueWith(
            t => engine.Post(() => request.Finish(t.IsCompletedSuccessfully ? t.Result : WebRequestResult.ConnectionError)),
            TaskScheduler.Default);
        return request;
    }

    private static async Task<WebRequestResult> Send(Uri address, CancellationToken token)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Head, address);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            return (int)response.StatusCode < (int)HttpStatusCode.BadRequest ? WebRequestResult.Success : WebRequestResult.ProtocolError;
        }
        catch (OperationCanceledException)
        {
            return WebRequestResult.TimedOut;
        }
        catch (HttpRequestException)
        {
            return WebRequestResult.ConnectionError;
        }
    }
}
