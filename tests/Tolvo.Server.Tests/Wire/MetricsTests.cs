/*
 * Scrapes "/metrics" over real HTTP from a test server and checks the figures, the 404 when the
 * setting is off, and who may scrape behind a proxy. The first test brings about each thing it
 * looks for before scraping: a two-player match, a refused event and a garbage collection. The
 * proxy test plays different callers by changing only the X-Forwarded-For header.
 */
using System.Net;
using Tolvo.Server.Tests.Support;

namespace Tolvo.Server.Tests.Wire;

/// <summary>"/metrics" in the Prometheus text format, only when the setting turns it on.</summary>
/// <remarks>
/// The exporter listens to every meter of its name in the process, so these run alone: another
/// test's server would add its own connections and lobbies to the figures.
/// </remarks>
[Collection(nameof(MetricsTests))]
public sealed class MetricsTests
{
    [Fact]
    public async Task The_scrape_shows_connections_lobbies_matches_events_refusals_and_gc_pauses()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            Tables.Repeatable(o);
            o.MetricsEnabled = true;
        });
        var (_, clients, _) = await Tables.PlayingAsync(server, 2);
        await clients[0].SendRawAsync("42[\"noSuchEvent\"]");
        await clients[0].RoundTripAsync();
        // Forces a collection, so that there is a pause for the runtime's GC metric to report.
        GC.Collect();
        using var http = new HttpClient();

        var text = await http.GetStringAsync(new Uri(server.Address, "/metrics"));

        // With (?m) the anchors match at each line. The label block is optional, 2 and 2.0 both
        // pass, and the closing group demands a space or line end, so 20 does not.
        Assert.Matches(@"(?m)^tolvo_connections(\{[^}]*\})? 2(\.0)?( |$)", text);
        Assert.Matches(@"(?m)^tolvo_lobbies(\{[^}]*\})? 1(\.0)?( |$)", text);
        Assert.Matches(@"(?m)^tolvo_matches(\{[^}]*\})? 1(\.0)?( |$)", text);
        Assert.Matches(@"(?m)^tolvo_events_total(\{[^}]*\})? [1-9]", text);
        Assert.Matches(@"(?m)^tolvo_refusals_total\{[^}]*reason=""unknown event""[^}]*\} 1", text);
        Assert.Contains("dotnet_gc_pause_time", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_the_setting_there_is_no_metrics_endpoint()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();

        var response = await http.GetAsync(new Uri(server.Address, "/metrics"));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData(null, HttpStatusCode.OK)]
    [InlineData("203.0.113.7", HttpStatusCode.NotFound)]
    [InlineData("198.51.100.9", HttpStatusCode.OK)]
    public async Task Behind_a_proxy_only_loopback_and_the_allowed_addresses_may_scrape(string? forwardedFor, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            o.MetricsEnabled = true;
            // The test's own requests come from loopback, so trusting it lets the forwarded
            // address decide. Without the header (the null row) loopback itself is judged.
            o.TrustedProxies.Add("127.0.0.1");
            o.MetricsAllowedFrom.Add("198.51.100.9");
        });
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, "/metrics"));
        if (forwardedFor is not null)
            request.Headers.Add("X-Forwarded-For", forwardedFor);

        var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }
}
