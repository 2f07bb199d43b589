using System.Diagnostics;
using LumenIsles.Platform;
using LumenIsles.Services;

namespace LumenIsles.Tests.Services;

/// <summary>The reachability probe against servers on this machine: one that answers, one that never does, none at all.</summary>
public sealed class ReachabilityTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How much later than its timeout an answer may come: a busy machine stretches the wall clock by seconds, and
    /// what must be caught is a timeout not applied at all (a silent server would be waited for forever), not a
    /// slow frame.
    /// </summary>
    private const double LATE_SECONDS = 10;

    /// <summary>Sends one HEAD request from a running engine and steps it until the answer is in; with the real time it took.</summary>
    private static (WebRequestResult Result, TimeSpan Took) Head(Uri address, TimeSpan timeout)
    {
        using var host = HeadlessHost.Create();
        var clock = Stopwatch.StartNew();
        using var request = new HttpWebRequests().Head(address, timeout);
        while (!request.IsDone && clock.Elapsed < Patience)
        {
            host.Step();
            Thread.Sleep(5);
        }
        return (request.Result, clock.Elapsed);
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(301, WebRequestResult.Success)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(503, WebRequestResult.ProtocolError)]
    public void A_server_that_answers_is_reached_with_one_head_request_and_a_redirect_is_not_followed(int status, WebRequestResult expected)
    {
        using var server = new LoopbackServer(status);
        Assert.Equal(expected, Head(server.Address, TimeSpan.FromSeconds(5)).Result);
        Assert.Equal(["HEAD / HTTP/1.1"], server.Requests);
    }

    [Fact]
    public void The_request_names_its_host_and_path_and_asks_the_server_to_close()
    {
        using var server = new LoopbackServer(204);
        var address = new Uri(server.Address, "/ping?from=game");
        Assert.Equal(WebRequestResult.Success, Head(address, TimeSpan.FromSeconds(5)).Result);
        Assert.Equal([$"HEAD /ping?from=game HTTP/1.1\r\nHost: 127.0.0.1:{server.Address.Port}\r\nConnection: close\r\n\r\n"], server.Heads);
    }

    /// <summary>
    /// The Host line is the name the request connects to, in ASCII as the line must be: an international name in its
    /// IDN form (sent as it is written, its letters would go out as '?'), an IPv6 address in brackets, a port only
    /// when it is not the default.
    /// </summary>
    [Theory]
    [InlineData("http://bücher.example:8080/wég", "HEAD /w%C3%A9g HTTP/1.1\r\nHost: xn--bcher-kva.example:8080\r\n")]
    [InlineData("http://[::1]:8080/", "HEAD / HTTP/1.1\r\nHost: [::1]:8080\r\n")]
    [InlineData("http://Example.COM", "HEAD / HTTP/1.1\r\nHost: example.com\r\n")]
    public void The_request_line_and_host_are_plain_ascii_for_any_address(string address, string head)
    {
        string request = System.Text.Encoding.ASCII.GetString(HttpWebRequests.RequestBytes(new Uri(address)));
        Assert.Equal(head + "Connection: close\r\n\r\n", request);
    }

    /// <summary>Only a status line counts as an answer; whatever else comes back, or too much of it, is none.</summary>
    [Theory]
    [InlineData("HTTP/1.0 200 OK\r\n\r\n", WebRequestResult.Success)]
    [InlineData("HTTP/1.1 204\r\n\r\n", WebRequestResult.Success)]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\n\r\n", WebRequestResult.ProtocolError)]
    [InlineData("", WebRequestResult.ConnectionError)]
    [InlineData("SSH-2.0-OpenSSH_9.6\r\n", WebRequestResult.ConnectionError)]
    [InlineData("HTTP/1.1 2000 OK\r\n\r\n", WebRequestResult.ConnectionError)]
    [InlineData("HTTP/1.1 20x OK\r\n\r\n", WebRequestResult.ConnectionError)]
    [InlineData("HTTP/1.1 200 OK", WebRequestResult.ConnectionError)]
    public void An_answer_is_judged_by_its_status_line_alone(string reply, WebRequestResult expected)
    {
        using var server = new LoopbackServer(status: null, reply);
        Assert.Equal(expected, Head(server.Address, TimeSpan.FromSeconds(5)).Result);
    }

    [Fact]
    public void A_first_line_longer_than_any_status_line_is_no_answer()
    {
        using var server = new LoopbackServer(status: null, "HTTP/1.1 200 " + new string('x', 64 << 10) + "\r\n\r\n");
        Assert.Equal(WebRequestResult.ConnectionError, Head(server.Address, TimeSpan.FromSeconds(5)).Result);
    }

    [Fact]
    public void An_encrypted_address_is_no_answer_and_nothing_is_sent()
    {
        using var server = new LoopbackServer(200);
        var (result, took) = Head(new UriBuilder(server.Address) { Scheme = Uri.UriSchemeHttps }.Uri, TimeSpan.FromSeconds(60));
        Assert.Equal(WebRequestResult.ConnectionError, result);
        Assert.True(took.TotalSeconds < LATE_SECONDS, $"the refusal took {took}");
        Assert.Empty(server.Heads);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_when_the_timeout_ends_and_not_later()
    {
        using var server = new LoopbackServer(status: null);
        var (result, took) = Head(server.Address, TimeSpan.FromSeconds(0.5));
        Assert.Equal(WebRequestResult.TimedOut, result);
        Assert.InRange(took.TotalSeconds, 0.5, 0.5 + LATE_SECONDS);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error_at_once()
    {
        var (result, took) = Head(LoopbackServer.ClosedAddress(), TimeSpan.FromSeconds(60));
        Assert.Equal(WebRequestResult.ConnectionError, result);
        Assert.True(took.TotalSeconds < LATE_SECONDS, $"the refusal took {took}");
    }

    [Fact]
    public void The_game_finds_the_network_reachable_when_its_probe_address_answers()
    {
        using var server = new LoopbackServer(200);
        var (reachable, _) = CheckInternetConnection(server.Address);
        Assert.True(reachable);
    }

    [Fact]
    public void Without_an_answer_the_game_finds_the_network_unreachable_five_seconds_after_asking()
    {
        using var server = new LoopbackServer(status: null);
        var (reachable, took) = CheckInternetConnection(server.Address);
        Assert.False(reachable);
        Assert.InRange(took.TotalSeconds, AdsManager.PROBE_TIMEOUT_SECONDS, AdsManager.PROBE_TIMEOUT_SECONDS + LATE_SECONDS);
    }

    private static (bool Reachable, TimeSpan Took) CheckInternetConnection(Uri probeAddress)
    {
        using var game = ServicesGame.Start(new ServiceSettings { ProbeAddress = probeAddress });
        var answers = new List<bool>();
        var clock = Stopwatch.StartNew();
        AdsManager.CheckInternetConnection(answers.Add);
        while (answers.Count == 0 && clock.Elapsed < Patience)
        {
            game.Host.Step();
            Thread.Sleep(5);
        }
        var took = clock.Elapsed;
        game.Host.Step(3);
        return (Assert.Single(answers), took);
    }
}
