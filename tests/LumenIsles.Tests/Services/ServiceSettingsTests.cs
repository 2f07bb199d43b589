using LumenIsles.Platform;
using LumenIsles.Services;

namespace LumenIsles.Tests.Services;

/// <summary>The services' settings file in the data folder, and the command line over it.</summary>
public sealed class ServiceSettingsTests
{
    private static ServiceSettings Load(HeadlessHost host, string? file, SimulatedAdBehaviour? ads = null)
    {
        if (file is not null) host.Engine.Storage.WriteAllText(ServiceSettings.FILE_NAME, file);
        return ServiceSettings.Load(host.Engine.Storage, host.Engine.Log, ads);
    }

    [Fact]
    public void The_file_sets_every_value_and_the_command_line_has_the_last_word_on_the_ad_network()
    {
        using var host = HeadlessHost.Create();
        // The tests' own default probe stands in for the public site (see OfflineByDefault).
        Assert.Equal(new ServiceSettings { ProbeAddress = new Uri(OfflineByDefault.CLOSED_PROBE) }, Load(host, null));
        const string file = """
            {
              // comments and a trailing comma are fine
              "ads": "no-fill", "adFillDelaySeconds": 20, "adLengthSeconds": 8, "adGameId": "5123456", "adTestMode": false,
              "showAds": false, "adLoadAttempts": 3, "adLoadingWaitSeconds": 30, "probeAddress": "http://example.org/ping",
            }
            """;
        var expected = new ServiceSettings
        {
            Ads = SimulatedAdBehaviour.NoFill,
            AdFillDelaySeconds = 20f,
            AdLengthSeconds = 8f,
            AdGameId = "5123456",
            AdTestMode = false,
            ShowAds = false,
            AdLoadAttempts = 3,
            AdLoadingWaitSeconds = 30,
            ProbeAddress = new Uri("http://example.org/ping"),
        };
        Assert.Equal(expected, Load(host, file));
        Assert.Equal(expected with { Ads = SimulatedAdBehaviour.Skip }, Load(host, file, SimulatedAdBehaviour.Skip));
        Assert.Empty(host.Engine.Log.Lines);
    }

    [Fact]
    public void The_default_probe_is_a_public_web_site_over_plain_http_and_an_empty_address_turns_the_check_off()
    {
        var probe = new ServiceSettings().ProbeAddress!;
        Assert.Equal(new Uri("http://example.com/"), probe);
        Assert.Equal(Uri.UriSchemeHttp, probe.Scheme);
        Assert.False(probe.IsLoopback);

        using var host = HeadlessHost.Create();
        Assert.Null(Load(host, """{ "probeAddress": "" }""").ProbeAddress);
        Assert.Empty(host.Engine.Log.Lines);
    }

    [Theory]
    [InlineData("\"ads\": \"sometimes\"", "\"ads\" must be one of fill, slow, no-fill, fail-show, skip")]
    [InlineData("\"adGameId\": \"12ab\"", "\"adGameId\" must be decimal digits")]
    [InlineData("\"probeAddress\": \"file:///etc/secret\"", "\"probeAddress\" must be empty or an http:// address")]
    [InlineData("\"probeAddress\": \"http://me:secret@example.org/\"", "\"probeAddress\" must be empty or an http:// address")]
    [InlineData("\"probeAddress\": \"https://example.org/\"", "\"probeAddress\" must be empty or an http:// address")]
    // Numbers: infinite, negative, huge, not whole, not numbers.
    [InlineData("\"adLengthSeconds\": 1e39", "\"adLengthSeconds\" must be a number from 1 to 600")]
    [InlineData("\"adLengthSeconds\": 0", "\"adLengthSeconds\" must be a number from 1 to 600")]
    [InlineData("\"adFillDelaySeconds\": -1", "\"adFillDelaySeconds\" must be a number from 0 to 600")]
    [InlineData("\"adFillDelaySeconds\": 1e400", "\"adFillDelaySeconds\" must be a number from 0 to 600")]
    [InlineData("\"adFillDelaySeconds\": \"soon\"", "\"adFillDelaySeconds\" must be a number from 0 to 600")]
    [InlineData("\"adLoadAttempts\": 2147483648", "\"adLoadAttempts\" must be a whole number from 1 to 100")]
    [InlineData("\"adLoadAttempts\": 2.5", "\"adLoadAttempts\" must be a whole number from 1 to 100")]
    [InlineData("\"adLoadAttempts\": \"five\"", "\"adLoadAttempts\" must be a whole number from 1 to 100")]
    [InlineData("\"adLoadingWaitSeconds\": -15", "\"adLoadingWaitSeconds\" must be a whole number from 1 to 600")]
    [InlineData("\"adLoadingWaitSeconds\": 1e39", "\"adLoadingWaitSeconds\" must be a whole number from 1 to 600")]
    public void A_value_that_will_not_do_keeps_its_default_and_the_log_says_so_once_without_repeating_it(string entry, string complaint)
    {
        using var host = HeadlessHost.Create();
        var defaults = Load(host, null);
        // The other values of the file still count.
        Assert.Equal(defaults with { AdTestMode = false }, Load(host, "{ \"adTestMode\": false, " + entry + " }"));
        var line = Assert.Single(host.Engine.Log.Lines);
        Assert.StartsWith("error: services.json", line, StringComparison.Ordinal);
        Assert.Contains(complaint, line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"probeAdress\": \"http://example.org/\" }")]
    [InlineData("{ \"adTestMode\": false, \"KEY\": 1 }")]
    [InlineData("{ \"adGameId\": \"KEY")]
    public void A_damaged_file_keeps_every_default_and_is_logged_in_one_short_line_however_long_what_it_holds(string file)
    {
        using var host = HeadlessHost.Create();
        var defaults = Load(host, null);
        Assert.Equal(defaults, Load(host, file.Replace("KEY", new string('k', 100_000), StringComparison.Ordinal)));
        var line = Assert.Single(host.Engine.Log.Lines);
        Assert.StartsWith("error: services.json cannot be read at line 1", line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 1, 200);
    }
}
