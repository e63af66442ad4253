/*
 * Checks when the program hosts a server itself. LoopbackPort judges the address alone;
 * StartIfNeededAsync also looks for a server already listening and respects the opt-out, returns
 * null when it starts none, and reports the reason as a line of text. The last two tests use real
 * loopback sockets.
 */
using System.Net;
using System.Net.Sockets;

namespace Tolvo.Desktop.Tests;

public class LocalServerTests
{
    /// <summary>
    /// Null means the address cannot be served here. A missing port counts as 80, and https is
    /// refused even on loopback.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:4567/socket.io/?EIO=4&transport=websocket", 4567)]
    [InlineData("ws://localhost:5000/socket.io/", 5000)]
    [InlineData("http://[::1]:4567/", 4567)]
    [InlineData("http://127.0.0.1/socket.io/", 80)]
    [InlineData("http://tolvo.example:4567/socket.io/", null)]
    [InlineData("https://127.0.0.1:4567/socket.io/", null)]
    [InlineData("not a url", null)]
    public void Only_a_plain_address_on_this_machine_can_be_served_in_process(string url, int? port)
    {
        Assert.Equal(port, LocalServer.LoopbackPort(url));
    }

    [Fact]
    public async Task A_server_already_listening_is_used_and_none_is_started()
    {
        // Port 0 lets the system pick a free port, whose number is known only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var lines = new List<string>();
        var server = await LocalServer.StartIfNeededAsync($"http://127.0.0.1:{port}/socket.io/", optedOut: false, lines.Add);
        Assert.Null(server);
        Assert.Contains(lines, l => l.Contains("already listening", StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_nothing_listening_the_server_starts_in_process_unless_opted_out()
    {
        int port;
        // The probe is closed before the server starts, or the port would still be taken.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var url = $"http://127.0.0.1:{port}/socket.io/?EIO=4&transport=websocket";
        var lines = new List<string>();
        // The opted-out call comes first, while nothing is listening, so its null can only come
        // from the opt-out.
        Assert.Null(await LocalServer.StartIfNeededAsync(url, optedOut: true, lines.Add));
        Assert.Contains(lines, l => l.Contains("--no-local-server", StringComparison.Ordinal));

        await using var server = await LocalServer.StartIfNeededAsync(url, optedOut: false, lines.Add);
        Assert.NotNull(server);
        Assert.True(await LocalServer.IsListeningAsync(port, TimeSpan.FromSeconds(2)));
        using var http = new HttpClient();
        Assert.Contains("ok", await http.GetStringAsync(new Uri($"http://127.0.0.1:{port}/health")), StringComparison.Ordinal);
    }
}
