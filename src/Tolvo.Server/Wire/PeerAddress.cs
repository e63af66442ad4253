using System.Net;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// What one remote address may still do: its open sessions against
/// <see cref="TolvoServerOptions.ConnectionsPerAddress"/>, the event budget its sessions share and
/// the new identities it may be issued per minute. Several households never share an address
/// unless behind one router, so the defaults leave room for a family playing together.
/// </summary>
internal sealed class PeerAddress
{
    private readonly Lock gate = new();
    private readonly TolvoServerOptions options;
    private readonly TimeProvider clock;
    private readonly FloodGate? events;
    private readonly TokenBucket? identities;
    private int sessions;
    private int transports;
    private long lastUsed;

    public PeerAddress(IPAddress address, TolvoServerOptions options, RefusalLog refusals)
    {
        Address = address;
        this.options = options;
        clock = options.WireTimeProvider;
        Refusals = refusals;
        if (options.AddressEventsPerSecond > 0)
            events = new FloodGate(clock, options.AddressEventsPerSecond, options.AddressEventBurst, int.MaxValue);
        if (options.NewIdentitiesPerMinute > 0)
            identities = new TokenBucket(clock, options.NewIdentitiesPerMinute / 60.0, options.NewIdentitiesPerMinute);
        lastUsed = clock.GetTimestamp();
    }

    public IPAddress Address { get; }

    /// <summary>Refusals of this address as a whole (sessions over the cap, identities over the budget).</summary>
    public RefusalLog Refusals { get; }

    /// <summary>Set once the address book has let go of this entry; it then takes nothing more.</summary>
    public bool Retired { get; private set; }

    public int Sessions
    {
        get
        {
            lock (gate)
                return sessions;
        }
    }

    /// <summary>Takes a session slot; false when the address is at its cap (or retired: ask the book again).</summary>
    public bool TryOpenSession() => TryOpen(ref sessions, options.ConnectionsPerAddress);

    public void CloseSession() => Release(ref sessions);

    /// <summary>
    /// Takes a slot for a TCP connection of any kind, before anything is read from it: twice the
    /// session cap, so that one address cannot hold the server's connections with silent sockets.
    /// </summary>
    public bool TryOpenTransport() => TryOpen(ref transports, 2 * options.ConnectionsPerAddress);

    public void CloseTransport() => Release(ref transports);

    /// <summary>One incoming message against the budget all sessions of the address share.</summary>
    public bool TryTakeEvent()
    {
        if (events is null)
            return true;
        lock (gate)
            return events.Offer() == FloodVerdict.Accept;
    }

    /// <summary>One new persistent identity against the per-minute budget.</summary>
    public bool TryTakeIdentity()
    {
        if (identities is null)
            return true;
        lock (gate)
        {
            lastUsed = clock.GetTimestamp();
            return identities.TryTake();
        }
    }

    // A cap of 0 or less means none.
    private bool TryOpen(ref int count, int cap)
    {
        lock (gate)
        {
            if (Retired || (cap > 0 && count >= cap))
                return false;
            count++;
            lastUsed = clock.GetTimestamp();
            return true;
        }
    }

    private void Release(ref int count)
    {
        lock (gate)
        {
            count--;
            lastUsed = clock.GetTimestamp();
        }
    }

    /// <summary>Retires the entry when it has had no session for <paramref name="idle"/>: its budgets are full again by then.</summary>
    public bool TryRetire(TimeSpan idle)
    {
        lock (gate)
        {
            if (sessions > 0 || transports > 0 || clock.GetElapsedTime(lastUsed) < idle)
                return false;
            Retired = true;
            return true;
        }
    }
}
