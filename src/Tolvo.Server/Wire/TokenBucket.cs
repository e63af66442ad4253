/*
 * Refills lazily: each TryTake credits the time since the previous call, then spends one token or
 * refuses without waiting.
 */
namespace Tolvo.Server.Wire;

/// <summary>A plain token bucket on an injected clock; the caller holds any lock it needs.</summary>
internal sealed class TokenBucket
{
    private readonly TimeProvider clock;
    private readonly double ratePerSecond;
    private readonly double capacity;
    private double tokens;
    private long lastRefill;

    public TokenBucket(TimeProvider clock, double ratePerSecond, double capacity)
    {
        this.clock = clock;
        this.ratePerSecond = Math.Max(0, ratePerSecond);
        // Below 1, the balance could never reach the whole token a take costs.
        this.capacity = Math.Max(1, capacity);
        tokens = this.capacity;
        lastRefill = clock.GetTimestamp();
    }

    public bool TryTake()
    {
        long now = clock.GetTimestamp();
        // Fractions survive a refusal: at 2 per second, 0.6 becomes 1.1 after 250 ms.
        tokens = Math.Min(capacity, tokens + clock.GetElapsedTime(lastRefill, now).TotalSeconds * ratePerSecond);
        lastRefill = now;
        if (tokens < 1)
            return false;
        tokens -= 1;
        return true;
    }
}
