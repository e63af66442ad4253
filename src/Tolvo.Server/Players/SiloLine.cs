using System.Text;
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

    // Longer than any id the server issues.
    private const int LongestGid = 64;

    /// <summary>Deliveries this silo refuses before taking any again, as a silo too busy to answer would; for fault tests.</summary>
    internal int Refusals;

    public Task Deliver(byte[] frames)
    {
        if (Volatile.Read(ref Refusals) > 0 && Interlocked.Decrement(ref Refusals) >= 0)
            return Task.FromException(new TimeoutException("the silo did not take the frames"));
        ReadOnlySpan<byte> rest = frames;
        Span<char> gidText = stackalloc char[LongestGid];
        while (RemoteFrame.TryRead(ref rest, out var gid, out var eventName, out var payload))
        {
            if (Encoding.UTF8.TryGetChars(gid, gidText, out int length))
                players.Find(gidText[..length])?.Connection?.EmitEncoded(eventName, payload);
        }
        if (!rest.IsEmpty)
            log.LogWarning("A delivery from another silo ended in {Bytes} bytes that are not a frame; dropped them", rest.Length);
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
