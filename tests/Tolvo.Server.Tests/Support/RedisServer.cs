using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvo.Server.Tests.Support;

/// <summary>
/// A redis-server of the test's own on a free loopback port, keeping nothing on disk. It can be
/// stopped and started again on the same port, as an operator's Redis that goes away for a while.
/// </summary>
public sealed class RedisServer : IAsyncDisposable
{
    private const string Program = "redis-server";
    private Process? process;

    private RedisServer(int port) => Port = port;

    public int Port { get; }

    /// <summary>The running redis-server's process id; null while it is stopped.</summary>
    public int? ProcessId => process?.Id;

    /// <summary>The server's setting for this Redis.</summary>
    public string Configuration => $"127.0.0.1:{Port}";

    /// <summary>
    /// Why the tests that need Redis cannot run here, or null when they can. Under CI (CI=true) a
    /// missing Redis fails the run instead, because .ci/run installs it.
    /// </summary>
    public static string? Missing()
    {
        if (Find() is not null)
            return null;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException("redis-server is not installed, and .ci/run should have installed it");
        return "redis-server is not installed";
    }

    /// <summary>Starts a Redis on a free port and waits until it answers.</summary>
    public static async Task<RedisServer> StartAsync()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var redis = new RedisServer(port);
        await redis.StartAgainAsync();
        return redis;
    }

    /// <summary>Starts the stopped Redis again on its port, empty.</summary>
    public async Task StartAgainAsync()
    {
        var start = new ProcessStartInfo(Find()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(argument);
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!await AnswersAsync())
        {
            if (process.HasExited || DateTime.UtcNow > deadline)
                throw new InvalidOperationException($"redis-server did not start on port {Port}");
            await Task.Delay(20);
        }
    }

    /// <summary>Kills the Redis (it keeps nothing): the port refuses connections until it is started again.</summary>
    public async Task StopAsync()
    {
        if (process is null)
            return;
        process.Kill();
        await process.WaitForExitAsync();
        process.Dispose();
        process = null;
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task<bool> AnswersAsync()
    {
        try
        {
            using var client = new TcpClient();
            await client.ConnectAsync(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("PING\r\n"));
            var buffer = new byte[16];
            var read = await stream.ReadAsync(buffer);
            return Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, Program))
            .FirstOrDefault(File.Exists);
}
