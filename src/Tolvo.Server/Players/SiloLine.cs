using Microsoft.Extensions.Logging;

namespace Tolvo.Server.Players;

/// <summary>
/// This silo's <see cref="ISiloLine"/>: frames that lobbies elsewhere send to sessions here, and
/// the reference to it that lobbies and player grains record.
/// </summary>
internal sealed class SiloLines(PlayerDirectory players, IGrainFactory grains, ILogger<SiloLines> log) : ISiloLine
{
    private ISiloLine? local;

    /// <summary>The reference other silos reach this one by; made on first use, once the silo runs.</summary>
    public ISiloLine Local => local ??= grains.CreateObjectReference<ISiloLine>(this);

    /// <summary>Whether <paramref name="line"/> is this silo's.</summary>
    public bool IsLocal(ISiloLine line) => line.Equals(Local);

    /// <summary>Deliveries this silo refuses before taking any again, as a silo too busy to answer would; for fault tests.</summary>
    internal int Refusals;

    public Task Deliver(RemoteFrame[] frames)
    {
        if (Volatile.Read(ref Refusals) > 0 && Interlocked.Decrement(ref Refusals) >= 0)
            return Task.FromException(new TimeoutException("the silo did not take the frames"));
        foreach (var frame in frames)
            players.Find(frame.Gid)?.Connection?.EmitEncoded(frame.Event, frame.Payload);
        return Task.CompletedTask;
    }

    public Task<string[]> Holding(string[] gids) =>
        Task.FromResult(gids.Where(gid => players.Find(gid)?.Connection is not null).ToArray());

    public Task Close(string gid, string reason)
    {
        if (players.Find(gid)?.Connection is { } connection)
        {
            log.LogInformation("Player {Player}: session closed here, {Reason}", gid[..6], reason);
            connection.Close(reason);
        }
        return Task.CompletedTask;
    }
}
