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
    private readonly HashSet<IPAddress> trustedProxies;

    public AddressBook(TolvoServerOptions options, ServerMetrics metrics, ILogger<AddressBook> log)
    {
        this.options = options;
        this.metrics = metrics;
        this.log = log;
        trustedProxies = [.. Parse(options.TrustedProxies, nameof(options.TrustedProxies)).Select(Canonical)];
        sweeper = options.WireTimeProvider.CreateTimer(_ => Sweep(), null, TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(1));
    }

    public int Count => peers.Count;

    /// <summary>
    /// Opens a session for <paramref name="address"/>; null when the address is at its cap. A refusal
    /// is logged and counted unless <paramref name="logRefusal"/> is false (the caller asks again where it is).
    /// </summary>
    public PeerAddress? TryOpenSession(IPAddress address, bool logRefusal = true)
    {
        while (true)
        {
            var peer = Entry(address);
            if (peer.TryOpenSession())
                return peer;
            if (!peer.Retired)
            {
                if (logRefusal)
                    peer.Refusals.Refuse("address connections", $"refused a connection: {peer.Sessions} open from this address");
                return null;
            }
        }
    }

    /// <summary>
    /// Admits a TCP connection from <paramref name="address"/> before it is read from; null when the
    /// address holds too many. Connections from a trusted proxy are not counted here: each of its
    /// clients is counted by its forwarded address when it opens a session.
    /// </summary>
    public PeerAddress? TryOpenTransport(IPAddress address)
    {
        while (true)
        {
            var peer = Entry(address);
            if (peer.TryOpenTransport())
                return peer;
            if (!peer.Retired)
            {
                peer.Refusals.Refuse("address connections", "closed a connection at once: too many open from this address");
                return null;
            }
        }
    }

    /// <summary>Whether <paramref name="address"/> is one of <see cref="TolvoServerOptions.TrustedProxies"/>.</summary>
    public bool IsTrustedProxy(IPAddress address) => trustedProxies.Contains(Canonical(address));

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

    /// <summary>Addresses from a setting; a text that is no address stops the server at start with the setting's name.</summary>
    public static List<IPAddress> Parse(IEnumerable<string> texts, string setting) =>
        texts.Select(text => IPAddress.TryParse(text.Trim(), out var address)
            ? address
            : throw new InvalidOperationException($"{TolvoServerOptions.SectionName}:{setting}: \"{text}\" is not an IP address")).ToList();

    // An IPv4 peer on a dual-stack socket arrives as ::ffff:a.b.c.d; both forms are one address.
    private static IPAddress Canonical(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private PeerAddress Entry(IPAddress address) =>
        peers.GetOrAdd(Canonical(address), a => new PeerAddress(a, options, new RefusalLog(log, "Address " + a, options.TimeProvider, metrics)));
}
