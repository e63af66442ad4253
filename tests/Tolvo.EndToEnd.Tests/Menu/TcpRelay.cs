using System.Net;
using System.Net.Sockets;

namespace Tolvo.EndToEnd.Tests.Menu;

/// <summary>
/// A loopback relay in front of the server, so a test can cut the line (the client reconnects) or
/// take the server away and bring it back, without touching either side.
/// </summary>
internal sealed class TcpRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> open = [];
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stop = new();
    private volatile bool refusing;

    private volatile int targetPort;

    public TcpRelay(int targetPort)
    {
        this.targetPort = targetPort;
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Where new lines go; a server started again on another port is reached by changing it.</summary>
    public int TargetPort
    {
        get => targetPort;
        set => targetPort = value;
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
        var outbound = new TcpClient();
        try
        {
            await outbound.ConnectAsync(IPAddress.Loopback, TargetPort, stop.Token);
        }
        catch (Exception exception) when (exception is OperationCanceledException or SocketException)
        {
            inbound.Close();
            outbound.Dispose();
            return;
        }

        lock (gate)
        {
            open.Add(inbound);
            open.Add(outbound);
        }

        await Task.WhenAny(PumpAsync(inbound, outbound), PumpAsync(outbound, inbound));
        inbound.Close();
        outbound.Close();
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
