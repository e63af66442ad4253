using System.Diagnostics;
using Project.Networking;
using Tolvo.Engine.Json;
using Tolvo.Server.Hosting;
using Tolvo.Server.Options;

namespace Tolvo.Bench;

/// <summary>
/// The client's loopback round trip: an emit through the socket connection, the in-process server's
/// answer, and the hook it reaches when a frame drains the queue. The frame thread polls the queue
/// once a millisecond, as a window at 60 frames a second would every 16.7 ms.
/// </summary>
public static class NetRoundTrip
{
    private sealed class QuietLog : IConnectionLog
    {
        public void Log(string message)
        {
        }

        public void LogError(string message) => Console.Error.WriteLine(message);
    }

    public static void Run(string[] args)
    {
        var count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        RunAsync(count).GetAwaiter().GetResult();
    }

    private static async Task RunAsync(int count)
    {
        await using var server = await TolvoServerHost.StartAsync(new TolvoServerOptions { EventsPerSecond = 100_000, EventBurst = 100_000 });
        var url = new Uri(server.BaseAddress, "/socket.io/?EIO=4&transport=websocket").ToString();
        using var connection = new SocketConnection(new ConnectionSettings { Url = url }, new QuietLog());
        var answers = 0;
        connection.On("lobbyEntryDenied", _ => answers++);
        var registered = false;
        connection.On("register", _ => registered = true);
        connection.Connect();
        var wait = Stopwatch.StartNew();
        while (!registered && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            connection.Dispatch();
            Thread.Sleep(1);
        }

        // Asking for a room that does not exist is answered every time and changes nothing.
        var request = JsonValue.Parse("""{"lobbyName":"NOROOM","playerName":"bench"}""");
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var before = answers;
            var clock = Stopwatch.StartNew();
            connection.Emit("requestEnterLobby", request);
            while (answers == before)
            {
                connection.Dispatch();
                Thread.SpinWait(50);
            }

            samples[i] = clock.Elapsed.TotalMicroseconds;
        }

        Array.Sort(samples);
        Console.WriteLine($"round trips: {count}; p50 {samples[count / 2]:F0} µs, p90 {samples[count * 9 / 10]:F0} µs, p99 {samples[count * 99 / 100]:F0} µs, max {samples[^1]:F0} µs");
    }
}
