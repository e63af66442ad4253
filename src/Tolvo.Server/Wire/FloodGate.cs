namespace Tolvo.Server.Wire;

/// <summary>Outcome of offering one incoming message to a <see cref="FloodGate"/>.</summary>
internal enum FloodVerdict
{
    Accept,
    Drop,
    Disconnect,
}

/// <summary>
/// Token bucket for one connection's incoming messages, plus a count of recent drops so that a
/// peer which keeps flooding is cut off instead of costing us a parse per message forever.
/// Used from the connection's single reader, so it needs no lock.
/// </summary>
internal sealed class FloodGate
{
    private static readonly TimeSpan DropWindow = TimeSpan.FromSeconds(10);

    private readonly TimeProvider clock;
    private readonly TokenBucket bucket;
    private readonly int disconnectDrops;
    private long windowStart;
    private int dropsInWindow;

    public FloodGate(TimeProvider clock, double ratePerSecond, int burst, int disconnectDrops)
    {
        this.clock = clock;
        bucket = new TokenBucket(clock, Math.Max(1e-6, ratePerSecond), burst);
        this.disconnectDrops = Math.Max(1, disconnectDrops);
        windowStart = clock.GetTimestamp();
    }

    /// <summary>Messages dropped in the current window; the first drop of a window is the one worth logging.</summary>
    public int DropsInWindow => dropsInWindow;

    public FloodVerdict Offer() => bucket.TryTake() ? FloodVerdict.Accept : CountDrop();

    /// <summary>Counts a message dropped for another budget (the address's) towards the disconnect.</summary>
    public FloodVerdict CountDrop()
    {
        long now = clock.GetTimestamp();
        if (clock.GetElapsedTime(windowStart, now) > DropWindow)
        {
            windowStart = now;
            dropsInWindow = 0;
        }
        dropsInWindow++;
        return dropsInWindow >= disconnectDrops ? FloodVerdict.Disconnect : FloodVerdict.Drop;
    }
}
