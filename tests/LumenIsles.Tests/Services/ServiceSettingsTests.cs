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
        Assert.Equal(new ServiceSettings(), Load(host, null));
        const string file = """
            {
              // comments and a trailing comma are fine
              "ads": "no-fill", "adFillDelaySeconds": 20, "adLengthSeconds": 8, "adGameId": "5123456", "adTestMode": false,
              "showAds": false, "adLoadAttempts": 3, "adLoadingWaitSeconds": 30, "probeAddress": "https://example.org/ping",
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
            ProbeAddress = new Uri("https://example.org/ping"),
        };
        Assert.Equal(expected, Load(host, file));
        Assert.Equal(expected with { Ads = SimulatedAdBehaviour.Skip }, Load(host, file, SimulatedAdBehaviour.Skip));
        Assert.Empty(host.Engine.Log.Lines);
    }

    [Theory]
    [InlineData("\"ads\": \"sometimes\"", "\"ads\" must be one of fill, slow, no-fill, fail-show, skip")]
    [InlineData("\"adLengthSeconds\": 0", "\"adLengthSeconds\" must be 1 or more")]
    [InlineData("\"adFillDelaySeconds\": -1", "\"adFillDelaySeconds\" must be 0 or more")]
    [InlineData("\"adGameId\": \"12ab\"", "\"adGameId\" must be decimal digits")]
    [InlineData("\"probeAddress\": \"file:///etc/secret\"", "\"probeAddress\" must be an http:// or https:// address")]
    [InlineData("\"probeAddress\": \"http://me:secret@example.org/\"", "\"probeAddress\" must be an http:// or https:// address")]
    [InlineData("\"probeAdress\": \"http://example.org/\"", "services.json cannot be read")]
    [InlineData("\"adLoadAttempts\": \"five\"", "services.json cannot be read")]
    public void A_value_that_will_not_do_keeps_its_default_and_the_log_says_so_without_repeating_it(string entry, string complaint)
    {
        using var host = HeadlessHost.Create();
        Assert.Equal(new ServiceSettings(), Load(host, "{ " + entry + " }"));
        var line = Assert.Single(host.Engine.Log.Lines);
        Assert.StartsWith("error: ", line, StringComparison.Ordinal);
        Assert.Contains(complaint, line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
    }
}
