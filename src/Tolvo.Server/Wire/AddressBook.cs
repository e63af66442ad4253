using System.Collections.Concurrent;
using System.Net;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// The remote addresses seen lately, each with its <see cref="PeerAddress"/> budgets. An address is
/// forgotten a while after its last session ends (once its budgets would be full again anyway), so
/// the book holds only the addresses of the last few minutes.
/// </summary>
internal sealed class AddressBook : IDisposable
{
    // Long enough that reconnecting does not refill the identity budget.
    private static readonly TimeSpan KeepIdle = TimeSpan.FromMinutes(2);

    private readonly ConcurrentDictionary<IPAddress, PeerAddress> peers = new();
    private readonly TolvoServerOptions options;
    private readonly ServerMetrics metrics;
    private readonly ILogger log;
    private readonly ITimer sweeper;

    public AddressBook(TolvoServerOptions options, ServerMetrics metrics, ILogger<AddressBook> log)
    {
        this.options = options;
        this.metrics = metrics;
        this.log = log;
        sweeper = options.TimeProvider.CreateTimer(_ => Sweep(), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
    }

    public int Count => peers.Count;

    /// <summary>Opens a session for <paramref name="address"/>; null when the address is at its cap.</summary>
    public PeerAddress? TryOpenSession(IPAddress address)
    {
        address = Canonical(address);
        while (true)
        {
            var peer = peers.GetOrAdd(address, a => new PeerAddress(a, options, new RefusalLog(log, "Address " + a, options.TimeProvider, metrics)));
            if (peer.TryOpenSession())
                return peer;
            if (!peer.Retired)
                return RefuseSession(peer);
        }
    }

    /// <summary>Forgets the addresses that have been idle for a while; returns how many.</summary>
    public int Sweep()
    {
        int forgotten = 0;
        foreach (var (address, peer) in peers)
        {
            if (peer.TryRetire(KeepIdle))
            {
                peer.Refusals.Flush();
                peers.TryRemove(new KeyValuePair<IPAddress, PeerAddress>(address, peer));
                forgotten++;
            }
        }
        return forgotten;
    }

    public void Dispose() => sweeper.Dispose();

    // An IPv4 peer on a dual-stack socket arrives as ::ffff:a.b.c.d; both forms are one address.
    private static IPAddress Canonical(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private static PeerAddress? RefuseSession(PeerAddress peer)
    {
        peer.Refusals.Refuse("address connections", $"refused a connection: {peer.Sessions} open from this address");
        return null;
    }
}
