using System.Net;
using System.Net.Sockets;

namespace Tolvo.Testing;

/// <summary>
/// A loopback relay in front of one or more servers, as a load balancer: a test can cut the
/// line (the client reconnects) or take a server away and bring it back, without touching either
/// side. Each new line goes to the first server in <see cref="Targets"/> that takes it, so when
/// that one dies its clients come back through the relay to the next live one.
/// </summary>
public sealed class TcpRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> open = [];
    private readonly Lock gate = new();
    private readonly Dictionary<int, int> linesTo = [];
    private readonly CancellationTokenSource stop = new();
    private volatile bool refusing;
    private volatile int[] targets;

    public TcpRelay(params int[] targets)
    {
        this.targets = targets;
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Where new lines go; a server started again on another port is reached by changing it.</summary>
    public int TargetPort
    {
        get => targets[0];
        set => targets = [value];
    }

    /// <summary>The servers new lines go to, the preferred first; the next is tried when one refuses.</summary>
    public IReadOnlyList<int> Targets
    {
        get => targets;
        set => targets = [.. value];
    }

    /// <summary>Lines relayed so far, by the port of the server each reached.</summary>
    public IReadOnlyDictionary<int, int> LinesTo
    {
        get
        {
            lock (gate)
                return new Dictionary<int, int>(linesTo);
        }
    }

    /// <summary>Cuts every open line; new ones are relayed again.</summary>
    public void CutAll()
    {
        lock (gate)
        {
            foreach (var client in open)
            {
                client.Close();
            }

            open.Clear();
        }
    }

    /// <summary>While refusing, every line is cut as soon as it comes: the server seems down.</summary>
    public void Refuse(bool value)
    {
        refusing = value;
        if (value)
        {
            CutAll();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        CutAll();
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            if (refusing)
            {
                inbound.Close();
                continue;
            }

            _ = Task.Run(() => RelayAsync(inbound));
        }
    }

    private async Task RelayAsync(TcpClient inbound)
    {
        var outbound = await ConnectAsync();
        if (outbound is null)
        {
            inbound.Close();
            return;
        }

        lock (gate)
        {
            open.Add(inbound);
            open.Add(outbound);
            var port = ((IPEndPoint)outbound.Client.RemoteEndPoint!).Port;
            linesTo[port] = linesTo.GetValueOrDefault(port) + 1;
        }

        await Task.WhenAny(PumpAsync(inbound, outbound), PumpAsync(outbound, inbound));
        inbound.Close();
        outbound.Close();
    }

    /// <summary>A line to the first target that takes one; null when none does.</summary>
    private async Task<TcpClient?> ConnectAsync()
    {
        foreach (var port in targets)
        {
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(IPAddress.Loopback, port, stop.Token);
                return outbound;
            }
            catch (Exception exception) when (exception is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                outbound.Dispose();
                if (stop.IsCancellationRequested)
                {
                    return null;
                }
            }
        }

        return null;
    }

    private async Task PumpAsync(TcpClient from, TcpClient to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var target = to.GetStream();
            int read;
            while ((read = await source.ReadAsync(buffer, stop.Token)) > 0)
            {
                await target.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }
    }
}
