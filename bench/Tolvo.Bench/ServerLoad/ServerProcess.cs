using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Tolvo.Bench.ServerLoad;

/// <summary>What the load runs read of a server they started: its port, its health, its CPU time and memory; and their options.</summary>
internal static class ServerProcess
{
    /// <summary>The game server's settings for a load run: its budgets lifted, its log quiet.</summary>
    public static readonly string[] LoadSettings =
    [
        // Load clients send far faster than people: lift the per-connection flood limit.
        "--Tolvo:EventsPerSecond=1000000", "--Tolvo:EventBurst=1000000",
        // Every client is on the loopback address: lift the per-address caps too.
        "--Tolvo:ConnectionsPerAddress=0", "--Tolvo:AddressEventsPerSecond=0", "--Tolvo:NewIdentitiesPerMinute=0",
        "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Warning",
    ];

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Waits up to 30 s for "/health" to answer.</summary>
    public static async Task WaitForHealthAsync(Uri url)
    {
        using var http = new HttpClient();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync(new Uri(url, "/health"));
                if (answer.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline)
            {
            }
            if (DateTime.UtcNow >= deadline)
                throw new TimeoutException($"no answer from {url}health");
            await Task.Delay(100);
        }
    }

    public static long ResidentBytes(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kib = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        return kib is null ? 0 : long.Parse(kib, CultureInfo.InvariantCulture) * 1024;
    }

    /// <summary>User and system CPU time of a process so far, from /proc.</summary>
    public static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, in clock ticks (100 per second on Linux).
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Every <c>NAME=VALUE</c> given after <paramref name="flag"/>, which may repeat.</summary>
    public static List<string[]> Settings(string[] args, string flag) =>
        args.Select((a, i) => (a, i)).Where(p => p.a == flag && p.i + 1 < args.Length)
            .Select(p => args[p.i + 1].Split('=', 2)).Where(kv => kv.Length == 2).ToList();

    public static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
