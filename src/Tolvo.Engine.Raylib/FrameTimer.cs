using System.Diagnostics;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// Frame lengths for the loop in engine ticks. The first frame counts as one nominal frame (the
/// window's own first frame time includes the start-up and would jump the game forward); a fixed
/// timer gives every frame the nominal length, for screenshots and measurements.
/// </summary>
public sealed class FrameTimer(bool fixedStep, long nominalTicks)
{
    private long last;
    private bool started;

    public long Next() => Next(Stopwatch.GetTimestamp());

    /// <summary>The length of the frame that ends at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public long Next(long timestamp)
    {
        var previous = last;
        last = timestamp;
        if (fixedStep || !started)
        {
            started = true;
            return nominalTicks;
        }

        var elapsed = (timestamp - previous) * Clock.TicksPerSecond / Stopwatch.Frequency;
        return Math.Clamp(elapsed, 0, Clock.MaxFrameTicks);
    }
}
