using System.Net;
using System.Net.Sockets;
using Tolvo.Server.Hosting;
using Tolvo.Server.Options;

namespace Tolvo.Desktop;

/// <summary>
/// The game server hosted inside the program, so that one machine can play with no set-up: when
/// the server address is on this machine and nothing listens there, the program starts the server
/// on that port itself.
/// </summary>
public sealed class LocalServer : IAsyncDisposable
{
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromMilliseconds(300);
    private readonly TolvoServerHost host;
    private readonly Action<string> log;

    private LocalServer(TolvoServerHost host, Action<string> log)
    {
        this.host = host;
        this.log = log;
    }

    public Uri Address => host.BaseAddress;

    /// <summary>The port on this machine that a server address points at, or null when it points elsewhere.</summary>
    public static int? LoopbackPort(string serverUrl)
    {
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri))
        {
            return null;
        }

        var loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var address) && IPAddress.IsLoopback(address));
        if (!loopback || uri.Scheme is "https" or "wss")
        {
            return null;
        }

        return uri.Port;
    }

    /// <summary>Whether something accepts TCP connections on 127.0.0.1 at <paramref name="port"/>.</summary>
    public static async Task<bool> IsListeningAsync(int port, TimeSpan timeout)
    {
        using var client = new TcpClient(AddressFamily.InterNetwork);
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, cancel.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception exception) when (exception is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Starts the in-process server when the address is local and free; null when it is not needed or failed (logged).</summary>
    public static async Task<LocalServer?> StartIfNeededAsync(string serverUrl, bool optedOut, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (LoopbackPort(serverUrl) is not { } port)
        {
            return null;
        }

        if (await IsListeningAsync(port, ProbeTimeout).ConfigureAwait(false))
        {
            log($"A game server is already listening on 127.0.0.1:{port}; using it.");
            return null;
        }

        if (optedOut)
        {
            log($"No game server on 127.0.0.1:{port}, and --no-local-server keeps this program from starting one.");
            return null;
        }

        try
        {
            var host = await TolvoServerHost.StartAsync(new TolvoServerOptions(), $"http://127.0.0.1:{port}").ConfigureAwait(false);
            log($"No game server on 127.0.0.1:{port}; started one in this program.");
            return new LocalServer(host, log);
        }
        catch (Exception exception) when (exception is IOException or SocketException or InvalidOperationException)
        {
            log($"The in-process game server could not start on 127.0.0.1:{port}: {exception.Message}");
            return null;
        }
    }

    /// <summary>Stops the server (its peers get the goodbye packet) and says so.</summary>
    public async ValueTask DisposeAsync()
    {
        await host.DisposeAsync().ConfigureAwait(false);
        log("The game server inside this program has stopped.");
    }
}
