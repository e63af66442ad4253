using System.Globalization;

namespace Tolvo.Testing;

/// <summary>
/// Several game servers in processes of their own on this machine, all keeping their games in one
/// Redis, each with a relay in front that prefers it and falls back to the others in turn: a
/// client of relay i reaches silo i while it lives, and a live one when it dies. A silo can be
/// killed (SIGKILL) and started again; the whole cluster can be stopped and started.
/// </summary>
public sealed class SiloCluster : IAsyncDisposable
{
    private readonly GameServerProcess?[] silos;
    private readonly TcpRelay[] relays;
    private readonly string redis;
    private readonly IReadOnlyList<string> settings;
    private readonly SiloLaunch launch;
    private readonly string clusterId = "tolvo-test-" + Guid.NewGuid().ToString("N")[..8];
    private readonly int[] starts;

    private SiloCluster(int count, string redis, IReadOnlyList<string> settings, SiloLaunch launch)
    {
        this.launch = launch;
        silos = new GameServerProcess?[count];
        starts = new int[count];
        relays = [.. Enumerable.Range(0, count).Select(_ => new TcpRelay())];
        this.redis = redis;
        this.settings = settings;
    }

    public int Count => silos.Length;

    /// <summary>Silo <paramref name="index"/>, or null while it is down.</summary>
    public GameServerProcess? this[int index] => silos[index];

    /// <summary>The live silos.</summary>
    public IEnumerable<GameServerProcess> Live => silos.Where(s => s is { Running: true })!;

    /// <summary>Where a client reaches silo <paramref name="index"/> (or the next live one).</summary>
    public TcpRelay Relay(int index) => relays[index];

    /// <summary>The socket.io address behind relay <paramref name="index"/>.</summary>
    public Uri Url(int index) => new($"http://127.0.0.1:{relays[index].Port}");

    /// <summary>
    /// Starts <paramref name="count"/> silos on the Redis at <paramref name="redis"/>, one after
    /// the other (the first founds the cluster), each with <paramref name="settings"/> besides
    /// its own addresses; <paramref name="launch"/> says how (another build, pinned cores, runtime settings).
    /// </summary>
    public static async Task<SiloCluster> StartAsync(string redis, int count, IEnumerable<string>? settings = null, SiloLaunch? launch = null)
    {
        var cluster = new SiloCluster(count, redis, [.. settings ?? []], launch ?? new SiloLaunch());
        try
        {
            await cluster.StartAllAsync().ConfigureAwait(false);
        }
        catch
        {
            await cluster.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return cluster;
    }

    /// <summary>Starts every silo that is down.</summary>
    public async Task StartAllAsync()
    {
        for (int i = 0; i < silos.Length; i++)
        {
            if (silos[i] is not { Running: true })
                await StartAsync(i).ConfigureAwait(false);
        }
    }

    /// <summary>Starts silo <paramref name="index"/> again (on new ports) and puts it back in front of every relay.</summary>
    public async Task StartAsync(int index)
    {
        if (silos[index] is { } old)
            await old.DisposeAsync().ConfigureAwait(false);
        silos[index] = null;
        string? logFile = launch.LogDirectory is { } logs
            ? Path.Combine(logs, string.Create(CultureInfo.InvariantCulture, $"silo{index}-start{++starts[index]}.log"))
            : null;
        silos[index] = await GameServerProcess.StartAsync($"silo {index}", SiloSettings(index), launch.Environment, launch.Directory, start: launch.Start?.Invoke(), logFile: logFile).ConfigureAwait(false);
        Route();
    }

    /// <summary>SIGKILL of silo <paramref name="index"/>: its lines drop and its clients come back through the relays to the others.</summary>
    public async Task KillAsync(int index)
    {
        if (silos[index] is { } silo)
            await silo.KillAsync().ConfigureAwait(false);
        Route();
    }

    /// <summary>Stops every silo as an operator does (SIGTERM), the last one last.</summary>
    public async Task StopAllAsync()
    {
        foreach (var silo in silos.Where(s => s is not null))
            await silo!.StopAsync().ConfigureAwait(false);
        Route();
    }

    /// <summary>Every silo's last output, for failure messages.</summary>
    public string Output() => string.Join("\n", silos.Select((s, i) => $"--- silo {i} ---\n{s?.Output ?? "(down)"}"));

    public async ValueTask DisposeAsync()
    {
        foreach (var relay in relays)
            relay.Dispose();
        foreach (var silo in silos)
        {
            if (silo is not null)
                await silo.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Relay i prefers silo i, then i + 1, ... so the clients of a dead silo spread in a known way.</summary>
    private void Route()
    {
        for (int i = 0; i < relays.Length; i++)
        {
            relays[i].Targets = [.. Enumerable.Range(0, silos.Length)
                .Select(k => silos[(i + k) % silos.Length])
                .Where(s => s is { Running: true })
                .Select(s => s!.Port)];
        }
    }

    /// <summary>One cluster of its own in the Redis (a fresh id), on loopback, every port picked free by the silo.</summary>
    private IEnumerable<string> SiloSettings(int index)
    {
        yield return "--Tolvo:Redis=" + redis;
        yield return "--Tolvo:Cluster=true";
        yield return "--Tolvo:ClusterId=" + clusterId;
        yield return "--Tolvo:SiloName=silo" + index.ToString(CultureInfo.InvariantCulture);
        yield return "--Tolvo:SiloAddress=127.0.0.1";
        yield return "--Tolvo:SiloPort=0";
        yield return "--Tolvo:GatewayPort=0";
        foreach (var setting in settings)
            yield return setting;
        // Kept logs are read to tell what became of a table: the game's own lines, not the runtime's.
        if (launch.LogDirectory is not null)
            yield return "--Logging:LogLevel:Tolvo=Information";
    }
}
